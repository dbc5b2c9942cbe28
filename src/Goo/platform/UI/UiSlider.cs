/*
 * Turns pointer positions and arrow keys into a value from 0 to 1 and draws the slider from it.
 * UiSystem calls the pointer and key overrides, and both paths end in Change, which stores the
 * clamped value and then runs the listeners. Assigning value from code clamps too but notifies
 * nobody. Drawing and pointer mapping share one geometry, so they must change together.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>A horizontal slider from 0 to 1: drag the knob or the track, or the left and right arrow keys while focused.</summary>
public sealed class UiSlider : UiSelectable
{
    private const float KeyStep = 0.05f;

    private float valueField;

    public Color trackColor = UiTheme.Inset;

    public Color fillColor = UiTheme.Accent;

    public Color knobColor = UiTheme.Text;

    /// <summary>Called with the new value whenever the player changes it.</summary>
    public readonly List<Action<float>> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => valueField = Math.Clamp(value, 0f, 1f);
    }

    internal override float PressedScale => 1f;

    internal override void PointerDown(Vector2 localPoint) => SetFromPoint(localPoint);

    internal override void PointerDrag(Vector2 localPoint) => SetFromPoint(localPoint);

    /// <summary>Left and right change the value; up and down move on to the widgets above and below.</summary>
    internal override bool UsesArrow(KeyCode arrow) => arrow is KeyCode.LeftArrow or KeyCode.RightArrow;

    internal override void FocusedKeys(InputState input, UiSystem ui)
    {
        if (input.GetKeyDown(KeyCode.LeftArrow))
        {
            Change(valueField - KeyStep);
        }
        else if (input.GetKeyDown(KeyCode.RightArrow))
        {
            Change(valueField + KeyStep);
        }
    }

    /// <summary>Track, filled part and knob.</summary>
    internal override void DrawWidget(DrawContext context, UiBox rect, UiPaint paint)
    {
        var knob = rect.Height;
        var trackHeight = rect.Height * 0.36f;
        var left = rect.Min.X + (knob * 0.5f);
        // The knob's centre travels the width less one knob: a 200 by 40 rectangle gives 160,
        // starting 20 from the left edge.
        var width = MathF.Max(0f, rect.Width - knob);
        var y = rect.Center.Y;
        context.DrawRoundedRect(new Vector2(rect.Center.X, y), new Vector2(width + trackHeight, trackHeight), trackHeight * 0.5f, paint.Apply(trackColor));
        var filled = width * valueField;
        // Starts at the track's rounded left end and stops under the knob's centre.
        context.DrawRoundedRect(new Vector2(left + (filled * 0.5f) - (trackHeight * 0.25f), y), new Vector2(filled + (trackHeight * 0.5f), trackHeight), trackHeight * 0.5f, paint.Apply(fillColor));
        var knobCenter = new Vector2(left + filled, y);
        context.DrawCircle(knobCenter - new Vector2(0f, knob * 0.06f), knob * 0.46f, paint.Apply(UiTheme.Shadow));
        context.DrawCircle(knobCenter, knob * 0.42f, paint.Apply(knobColor));
        context.DrawCircle(knobCenter, knob * 0.2f, paint.Apply(fillColor));
    }

    private void SetFromPoint(Vector2 localPoint)
    {
        var rect = Rect?.rect ?? default;
        var knob = rect.Height;
        var width = rect.Width - knob;
        // Without room to travel the division below has no meaning, so the value stays.
        if (width <= 0f)
        {
            return;
        }
        // At 200 by 40 with a centred pivot, x = -40 gives (-40 + 80) / 160 = 0.25; points beyond
        // the ends are clamped in Change.
        Change((localPoint.X - (rect.Min.X + (knob * 0.5f))) / width);
    }

    private void Change(float wanted)
    {
        var before = valueField;
        value = wanted;
        // Compared after clamping, so pushing past an end notifies nobody.
        if (valueField == before)
        {
            return;
        }
        for (var i = 0; i < onValueChanged.Count; i++)
        {
            // Caught per listener, so one that throws does not stop those after it.
            try
            {
                onValueChanged[i](valueField);
            }
            catch (Exception e)
            {
                Log.Error($"value action {i} of slider '{name}' failed: {e}");
            }
        }
    }
}
