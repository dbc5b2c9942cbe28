using System.Numerics;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The points a move drag shifts, each with where it stood when the drag began. Every frame sets
/// them from there in place, so a drag copies nothing and makes nothing per frame whatever the
/// level's size; a point two selected elements share (a ball of two struts, a corner of a
/// selected piece) moves once.
/// </summary>
public sealed class LiveMove
{
    private readonly float[][] places;
    private readonly Vector2[] starts;

    public LiveMove(LevelFile level, IEnumerable<LevelElement> elements)
    {
        var found = new List<float[]>();
        foreach (var e in elements)
        {
            if (LevelGeometry.Exists(level, e))
            {
                LevelGeometry.Places(level, e, found);
            }
        }
        places = found.Distinct(ReferenceEqualityComparer.Instance).Cast<float[]>().ToArray();
        starts = places.Select(LevelGeometry.Read).ToArray();
    }

    public int Count => places.Length;

    /// <summary>Puts every point <paramref name="delta"/> away from where it began.</summary>
    public void To(Vector2 delta)
    {
        for (var i = 0; i < places.Length; i++)
        {
            LevelGeometry.Write(places[i], starts[i] + delta);
        }
    }
}
