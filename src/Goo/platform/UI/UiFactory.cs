using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Builds UI elements in the house style: each call makes a child object of the parent with a
/// <see cref="UiRect"/> placed at an anchor (see <see cref="UiAnchors"/>) with a position and a
/// size in reference pixels, and the widget's components. Returns the widget for further set-up.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas object; higher sorting orders draw on top and take the pointer first.</summary>
    public static UiCanvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<UiCanvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element (a group to show or hide, or to lay others out in).</summary>
    public static UiRect Rect(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        var rect = o.AddComponent<UiRect>();
        return rect.Place(anchor, position, size);
    }

    /// <summary>An element that fills its parent, less the given margin on every side.</summary>
    public static UiRect Fill(UiRect parent, string name, float margin = 0f)
    {
        var rect = Rect(parent, name, UiAnchors.Center, Vector2.Zero, Vector2.Zero);
        return rect.Stretch(margin, margin, margin, margin);
    }

    public static UiPanel Panel(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var panel = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiPanel>();
        panel.color = color ?? UiTheme.Panel;
        panel.outlineWidth = UiTheme.Outline;
        panel.shadowDistance = 10f;
        return panel;
    }

    public static UiLabel Label(UiRect parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var label = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? UiTheme.Text;
        return label;
    }

    public static UiImage Image(UiRect parent, string name, UiShape shape, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiImage>();
        image.shape = shape;
        image.color = color;
        return image;
    }

    public static UiImage Icon(UiRect parent, string name, UiIcon icon, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var image = Image(parent, name, UiShape.Icon, color, anchor, position, new Vector2(size));
        image.icon = icon;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A glossy pill button with a caption (and an icon before it, if given).</summary>
    public static UiButton Button(UiRect parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, Color? color = null, UiIcon? icon = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var face = rect.gameObject.AddComponent<UiPanel>();
        var fill = color ?? UiTheme.Accent;
        face.color = fill;
        face.cornerRadius = MathF.Min(UiTheme.ButtonRadius, size.Y * 0.5f);
        face.outlineWidth = UiTheme.Outline;
        face.outlineColor = RimFor(fill);
        face.shadowDistance = 8f;
        face.gloss = 0.22f;
        var button = rect.gameObject.AddComponent<UiButton>();
        if (onClick is not null)
        {
            button.onClick.Add(onClick);
        }
        var textColor = CaptionColorOn(fill);
        var fontSize = Math.Clamp(size.Y * 0.42f, UiTheme.SmallestTextSize, UiTheme.BodySize + 4f);
        var captionOffset = 0f;
        if (icon is { } shown)
        {
            var iconSize = size.Y * 0.56f;
            var iconX = caption.Length == 0 ? 0f : -(size.X * 0.5f) + (size.Y * 0.55f);
            Icon(rect, "Icon", shown, textColor, UiAnchors.Center, new Vector2(iconX, 0f), iconSize);
            captionOffset = caption.Length == 0 ? 0f : size.Y * 0.28f;
        }
        if (caption.Length > 0)
        {
            var label = Label(rect, "Caption", caption, fontSize, UiAnchors.Center, new Vector2(captionOffset, 0f), new Vector2(size.X - (2f * captionOffset) - 16f, size.Y), textColor);
            label.shadow = textColor.r > 0.5f;
        }
        return button;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static UiButton IconButton(UiRect parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float size, Action? onClick = null, Color? color = null)
    {
        var button = Button(parent, name, "", anchor, position, new Vector2(size), onClick, color ?? UiTheme.PanelLight, icon);
        var face = button.GetComponent<UiPanel>()!;
        face.cornerRadius = size * 0.5f;
        face.outlineColor = UiTheme.PanelEdge;
        return button;
    }

    public static UiSlider Slider(UiRect parent, string name, float value, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var slider = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiSlider>();
        slider.value = value;
        return slider;
    }

    public static UiInputField InputField(UiRect parent, string name, string placeholder, int maxLength, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var box = rect.gameObject.AddComponent<UiPanel>();
        box.color = UiTheme.Inset;
        box.cornerRadius = UiTheme.SmallRadius;
        box.outlineWidth = 3f;
        box.outlineColor = UiTheme.PanelEdge;
        box.gloss = 0f;
        var field = rect.gameObject.AddComponent<UiInputField>();
        field.placeholder = placeholder;
        field.maxLength = maxLength;
        field.fontSize = Math.Clamp(size.Y * 0.5f, UiTheme.SmallestTextSize, UiTheme.BodySize);
        return field;
    }

    /// <summary>
    /// A modal popup over the whole canvas: a dimmed backdrop, a centred window with a title that
    /// pops in when shown, and a close button in its corner that Escape presses. Starts hidden;
    /// show it with SetActive(true). Put its content under <see cref="UiPopup.window"/>.
    /// </summary>
    public static UiPopup Popup(UiRect parent, string name, string title, Vector2 size, Action? onClose = null)
    {
        var cover = Fill(parent, name);
        var popup = cover.gameObject.AddComponent<UiPopup>();
        var window = Panel(cover, "Window", UiAnchors.Center, Vector2.Zero, size);
        window.shadowDistance = 18f;
        var windowRect = window.GetComponent<UiRect>()!;
        windowRect.keepInView = true;
        popup.window = windowRect;
        Label(windowRect, "Title", title, UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -70f), new Vector2(size.X - 200f, 90f), UiTheme.Accent);
        var close = IconButton(windowRect, "Close", UiIcon.Close, UiAnchors.TopRight, new Vector2(-26f, -26f), 84f, onClose ?? (() => cover.gameObject.SetActive(false)), UiTheme.Secondary);
        popup.cancelButton = close;
        windowRect.gameObject.AddComponent<UiAnimation>()
            .AddScale(0f, 0.85f).AddScale(0.24f, 1f, UiEase.Back)
            .AddAlpha(0f, 0f).AddAlpha(0.16f, 1f, UiEase.EaseOut);
        cover.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// A popup window's body between <paramref name="top"/> and <paramref name="bottom"/> of it, whose
    /// rows (<paramref name="rowsHeight"/> in all, <paramref name="step"/> each) scroll once the
    /// window is cut to fit the band over 100 % (<see cref="UiRect.scrollingMinHeight"/>). Returns
    /// the rows' holder: as wide as the window, its origin at the top of the body.
    /// </summary>
    public static UiRect ScrollingBody(UiRect window, float top, float bottom, float rowsHeight, float step)
    {
        var body = Fill(window, "Body").Stretch(bottom: bottom, top: top);
        var scroll = body.gameObject.AddComponent<UiScrollView>();
        scroll.step = step;
        var rows = Rect(body, "Rows", UiAnchors.Top, Vector2.Zero, new Vector2(window.sizeDelta.X, rowsHeight));
        rows.pivot = UiAnchors.Top;
        scroll.content = rows;
        return rows;
    }

    /// <summary>The darker rim a button of that fill is drawn with.</summary>
    public static Color RimFor(Color fill) => new(fill.r * 0.65f, fill.g * 0.6f, fill.b * 0.6f);

    /// <summary>The caption (and icon) colour that reads on a button of that fill: dark on a light fill, light otherwise.</summary>
    public static Color CaptionColorOn(Color fill) => Luma(fill) > 0.6f ? UiTheme.TextDark : UiTheme.Text;

    private static float Luma(Color c) => (0.3f * c.r) + (0.59f * c.g) + (0.11f * c.b);
}
