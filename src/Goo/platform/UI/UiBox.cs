using System.Numerics;

namespace Goo.Platform;

/// <summary>An axis-aligned rectangle in a UI element's local space (canvas units, y up).</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + (Size * 0.5f);

    public float Width => Size.X;

    public float Height => Size.Y;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>The box shrunk by <paramref name="margin"/> on every side (never below zero size).</summary>
    public UiBox Inset(float margin)
    {
        var size = Vector2.Max(Vector2.Zero, Size - new Vector2(2f * margin));
        return new UiBox(Center - (size * 0.5f), size);
    }
}
