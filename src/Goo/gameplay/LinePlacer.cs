using System.Collections;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Moves every active strut with its two ends, all in one pass at the end of each frame, where a
/// routine per strut would each wake on its own. A scene gets one the first time one of its
/// struts is activated; it ends with the scene. A strut leaves the pass, as its routine would
/// end, at the first pass that finds it no longer active or on an inactive object.
/// </summary>
public sealed class LinePlacer : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private static LinePlacer? current;

    private readonly List<Line> lines = new();

    /// <summary>Adds a strut that has just been placed to the pass, making the scene's pass if it has none.</summary>
    public static void Follow(Line line)
    {
        if (!Exists(current))
        {
            current = new GameObject("LinePlacer").AddComponent<LinePlacer>();
            current.StartCoroutine(current.PlaceAll());
        }
        current.lines.Add(line);
    }

    private IEnumerator PlaceAll()
    {
        while (true)
        {
            yield return EndOfFrame;
            var kept = 0;
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (!Exists(line) || line.lineState != Line.LineState.Activate || !line.gameObject.activeInHierarchy)
                {
                    line.following = false;
                    continue;
                }
                line.Place();
                if (kept != i)
                {
                    lines[kept] = line;
                }
                kept++;
            }
            lines.RemoveRange(kept, lines.Count - kept);
        }
    }
}
