using System.Collections;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Moves every active strut with its two ends, all in one pass at the end of each frame, where a
/// routine per strut would each wake on its own. A scene gets one the first time one of its
/// struts is activated; it ends with the scene. A strut leaves the pass, as its routine would
/// end, at the first pass that finds it no longer active or on an inactive object.
/// </summary>
/// <remarks>
/// The pass keeps what it needs of each strut side by side: its ends, the three transforms its
/// line depends on and their versions when it was last placed, so a moved strut is placed
/// straight from them. A strut whose state, ends or liveness changed is looked at in full (its
/// owner tells the pass); any other is placed again only when one of those transforms has moved,
/// so a resting structure costs a few reads a strut.
/// </remarks>
public sealed class LinePlacer : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private static LinePlacer? current;

    private Entry[] entries = new Entry[64];
    private int count;

    /// <summary>Adds a strut that has just been placed to the pass, making the scene's pass if it has none.</summary>
    public static void Follow(Line line)
    {
        if (!Exists(current))
        {
            current = new GameObject("LinePlacer").AddComponent<LinePlacer>();
            current.StartCoroutine(current.PlaceAll());
        }
        current.Add(line);
    }

    /// <summary>Something the pass relies on changed for this strut: the next pass looks at it in full.</summary>
    internal static void Recheck(Line line)
    {
        var slot = line.placerSlot;
        if (slot < 0 || !Exists(current) || slot >= current.count || current.entries[slot].Line != line)
        {
            return;
        }
        current.entries[slot].Check = true;
    }

    private void Add(Line line)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
        }
        line.placerSlot = count;
        entries[count++] = new Entry { Line = line, Check = true };
    }

    private IEnumerator PlaceAll()
    {
        while (true)
        {
            yield return EndOfFrame;
            PlacePass();
        }
    }

    private void PlacePass()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            if (entry.Check)
            {
                var line = entry.Line;
                if (!Exists(line) || line.lineState != Line.LineState.Activate || !line.gameObject.activeInHierarchy)
                {
                    line.following = false;
                    line.placerSlot = -1;
                    continue;
                }
                line.Place();
                entry.Remember(line);
            }
            else
            {
                var own = entry.Own!.Version;
                var start = entry.Start!.Version;
                var end = entry.End!.Version;
                if (own != entry.OwnVersion || start != entry.StartVersion || end != entry.EndVersion)
                {
                    if (Exists(entry.StartObject) && Exists(entry.EndObject))
                    {
                        entry.Line.PlaceBetween(entry.Own, entry.Start, entry.End!);
                    }
                    entry.OwnVersion = own;
                    entry.StartVersion = start;
                    entry.EndVersion = end;
                }
            }
            if (kept != i)
            {
                entries[kept] = entry;
                entries[kept].Line.placerSlot = kept;
            }
            kept++;
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
    }

    private struct Entry
    {
        public Line Line;
        public GameObject? StartObject;
        public GameObject? EndObject;
        public Transform? Own;
        public Transform? Start;
        public Transform? End;
        public int OwnVersion;
        public int StartVersion;
        public int EndVersion;

        /// <summary>Set when the strut must be looked at in full at the next pass.</summary>
        public bool Check;

        /// <summary>After a full look: the transforms to watch from now on. A strut that is not live (no word comes when it changes) or lacks an end stays under full looks.</summary>
        public void Remember(Line line)
        {
            var start = line.startPos;
            var end = line.endPos;
            Check = !line.isActiveAndEnabled || !Exists(start) || !Exists(end);
            StartObject = start;
            EndObject = end;
            Own = line.transform;
            Start = start?.transform;
            End = end?.transform;
            Note();
        }

        public void Note()
        {
            OwnVersion = Own!.Version;
            StartVersion = Start?.Version ?? 0;
            EndVersion = End?.Version ?? 0;
        }
    }
}
