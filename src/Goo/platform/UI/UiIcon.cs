using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// An icon drawn in code from shapes, in one main colour. The engine's own controls are here; a
/// game makes the icons of its own things by handing in their drawing.
/// </summary>
public sealed class UiIcon
{
    public static readonly UiIcon Pause = new(nameof(Pause), UiIconPainter.Pause);
    public static readonly UiIcon Home = new(nameof(Home), UiIconPainter.Home);
    public static readonly UiIcon Restart = new(nameof(Restart), UiIconPainter.Restart);
    public static readonly UiIcon Next = new(nameof(Next), UiIconPainter.Next);
    public static readonly UiIcon Close = new(nameof(Close), UiIconPainter.Close);
    public static readonly UiIcon Sound = new(nameof(Sound), UiIconPainter.Sound);
    public static readonly UiIcon Wheel = new(nameof(Wheel), UiIconPainter.Wheel);
    public static readonly UiIcon Undo = new(nameof(Undo), UiIconPainter.Undo);

    private readonly Action<DrawContext, Color> drawUnit;

    /// <param name="drawUnit">Draws the icon in a unit square centred on the origin, in the colour given.</param>
    public UiIcon(string name, Action<DrawContext, Color> drawUnit)
    {
        Name = name;
        this.drawUnit = drawUnit;
    }

    public string Name { get; }

    /// <summary>Draws the icon centred on <paramref name="center"/>, <paramref name="size"/> across.</summary>
    public void Draw(DrawContext context, Vector2 center, float size, Color color)
    {
        context.PushTransform(center, 0f, size);
        try
        {
            drawUnit(context, color);
        }
        finally
        {
            context.PopTransform();
        }
    }

    public override string ToString() => Name;
}
