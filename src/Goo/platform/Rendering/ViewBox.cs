using System.Numerics;

namespace Goo.Platform;

/// <summary>The part of the world the main camera shows, for leaving out renderers wholly outside it.</summary>
internal readonly record struct ViewBox(Vector2 Min, Vector2 Max)
{
    /// <summary>False when a circle around <paramref name="centre"/> lies wholly outside the view.</summary>
    public bool Touches(Vector2 centre, float radius) =>
        centre.X + radius >= Min.X && centre.X - radius <= Max.X && centre.Y + radius >= Min.Y && centre.Y - radius <= Max.Y;

    /// <summary>False when the box from <paramref name="low"/> to <paramref name="high"/> lies wholly outside the view.</summary>
    public bool Touches(Vector2 low, Vector2 high) => high.X >= Min.X && low.X <= Max.X && high.Y >= Min.Y && low.Y <= Max.Y;
}
