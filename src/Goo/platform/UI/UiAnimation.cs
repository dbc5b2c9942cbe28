using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A keyframed animation of its element: anchored position, scale, alpha and the colour of the
/// object's first graphic. It runs on unscaled time, so popups animate while the game is paused,
/// plays from the start whenever its object is shown (unless <see cref="playOnEnable"/> is off),
/// and at the end of each play runs the actions of <see cref="onEnd"/> exactly once. A looping
/// animation never ends. Hiding the object stops it without an end event.
/// </summary>
public sealed class UiAnimation : Component
{
    private readonly List<Key> positions = new();
    private readonly List<Key> scales = new();
    private readonly List<Key> alphas = new();
    private readonly List<Key> colors = new();

    public bool playOnEnable = true;

    public bool loop;

    /// <summary>The end event: run in order once per play, after the last frame is applied.</summary>
    public readonly List<Action> onEnd = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current play.</summary>
    public float time { get; private set; }

    /// <summary>The time of the last keyframe.</summary>
    public float duration { get; private set; }

    public UiAnimation AddPosition(float at, Vector2 anchoredPosition, UiEase ease = UiEase.Linear) =>
        AddKey(positions, at, new Vector4(anchoredPosition, 0f, 0f), ease);

    public UiAnimation AddScale(float at, float scale, UiEase ease = UiEase.Linear) =>
        AddKey(scales, at, new Vector4(scale, scale, 0f, 0f), ease);

    public UiAnimation AddScale(float at, Vector2 scale, UiEase ease = UiEase.Linear) =>
        AddKey(scales, at, new Vector4(scale, 0f, 0f), ease);

    public UiAnimation AddAlpha(float at, float alpha, UiEase ease = UiEase.Linear) =>
        AddKey(alphas, at, new Vector4(alpha, 0f, 0f, 0f), ease);

    public UiAnimation AddColor(float at, Color color, UiEase ease = UiEase.Linear) =>
        AddKey(colors, at, new Vector4(color.r, color.g, color.b, color.a), ease);

    /// <summary>Starts from the first frame (again, if it was playing).</summary>
    public void Play()
    {
        time = 0f;
        IsPlaying = true;
        Apply(0f);
    }

    /// <summary>Stops where it is; no end event.</summary>
    public void Stop() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        time += Time.unscaledDeltaTime;
        if (loop)
        {
            if (duration > 0f)
            {
                time %= duration;
            }
            Apply(time);
            return;
        }
        if (time < duration)
        {
            Apply(time);
            return;
        }
        time = duration;
        Apply(duration);
        IsPlaying = false;
        for (var i = 0; i < onEnd.Count; i++)
        {
            try
            {
                onEnd[i]();
            }
            catch (Exception e)
            {
                Log.Error($"end action {i} of animation on '{name}' failed: {e}");
            }
        }
    }

    private UiAnimation AddKey(List<Key> track, float at, Vector4 value, UiEase ease)
    {
        at = MathF.Max(0f, at);
        var index = track.Count;
        while (index > 0 && track[index - 1].Time > at)
        {
            index--;
        }
        track.Insert(index, new Key(at, value, ease));
        duration = MathF.Max(duration, at);
        return this;
    }

    private void Apply(float at)
    {
        var rect = GetComponent<UiRect>();
        if (positions.Count > 0 && rect is not null)
        {
            var p = Sample(positions, at);
            rect.anchoredPosition = new Vector2(p.X, p.Y);
        }
        if (scales.Count > 0)
        {
            // On top of the UI size and the shrink that keeps the element in view, which the layout owns.
            var s = Sample(scales, at) * (rect?.ViewScale ?? 1f);
            transform.localScale = new Vector3(s.X, s.Y, 1f);
        }
        if (alphas.Count > 0 && rect is not null)
        {
            rect.alpha = Sample(alphas, at).X;
        }
        if (colors.Count > 0 && GetComponent<UiGraphic>() is { } graphic)
        {
            var c = Sample(colors, at);
            graphic.color = new Color(c.X, c.Y, c.Z, c.W);
        }
    }

    private static Vector4 Sample(List<Key> track, float at)
    {
        if (at <= track[0].Time)
        {
            return track[0].Value;
        }
        for (var i = 1; i < track.Count; i++)
        {
            var next = track[i];
            if (at <= next.Time)
            {
                var previous = track[i - 1];
                var span = next.Time - previous.Time;
                var t = span > 0f ? (at - previous.Time) / span : 1f;
                return Vector4.Lerp(previous.Value, next.Value, Ease(next.Ease, t));
            }
        }
        return track[^1].Value;
    }

    private static float Ease(UiEase ease, float t) => ease switch
    {
        UiEase.EaseIn => t * t,
        UiEase.EaseOut => 1f - ((1f - t) * (1f - t)),
        UiEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
        UiEase.Back => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };

    private readonly record struct Key(float Time, Vector4 Value, UiEase Ease);
}
