using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Draws every joined piece of one kind in the scene in one pass, in the order the pieces were
/// made, at the structure's depth: the frame then sorts one renderer where it would sort
/// thousands, and a ball that was lifted while held draws with its neighbours once joined. A
/// piece that is not joined draws on its own and comes into the pass before the first frame it
/// is joined in. A scene gets its layer with its first piece of the kind; it ends with the scene.
/// </summary>
public abstract class StructureLayer<TArt> : CustomRenderer
    where TArt : StructureArt
{
    /// <summary>The depth the structure is drawn at: where the level's own balls stand.</summary>
    public const float Depth = 0f;

    /// <summary>How many shown pieces ahead the pass asks for a piece, for the objects it holds, and for what those hold.</summary>
    private const int PieceLead = 12;
    private const int PartsLead = 8;
    private const int FurtherLead = 4;

    private static StructureLayer<TArt>? current;

    /// <summary>The joined pieces, oldest first; those that left stay in place until the next pass drops them.</summary>
    private readonly List<TArt> joined = new();
    private readonly List<TArt> alone = new();
    private int[] shownIndices = new int[64];
    private bool anyLeft;
    private bool reordered;

    /// <summary>The order within the structure's depth at which the pieces stood when each drew on its own.</summary>
    protected abstract int PieceOrder { get; }

    /// <summary>Whether the piece at <paramref name="index"/> of the pass may show, judged without reading the piece; by default every one may.</summary>
    protected virtual bool MayShow(int index, DrawContext context) => true;

    /// <summary>The pass's pieces, oldest first, after they changed (or one of them asked): what <see cref="MayShow"/> knows follows them.</summary>
    protected virtual void Reordered(IReadOnlyList<TArt> pieces)
    {
    }

    /// <summary>Takes a piece that has come live: into the pass if joined, else drawn on its own until it is.</summary>
    internal static void Enter<TLayer>(TArt piece)
        where TLayer : StructureLayer<TArt>, new()
    {
        if (!Exists(current))
        {
            var holder = new GameObject(typeof(TLayer).Name);
            holder.transform.position = new Vector3(0f, 0f, Depth);
            current = holder.AddComponent<TLayer>();
        }
        current.Take(piece);
    }

    /// <summary>Something a piece's <see cref="MayShow"/> answer rests on changed: it is looked at again before the next pass.</summary>
    internal static void Changed()
    {
        if (Exists(current))
        {
            current.reordered = true;
        }
    }

    /// <summary>Lets go of a piece that is no longer live.</summary>
    internal static void Leave(TArt piece)
    {
        if (Exists(current))
        {
            current.Drop(piece);
        }
    }

    protected override void Awake()
    {
        useWorldSpace = true;
        sortingOrder = PieceOrder;
    }

    /// <summary>Pieces joined since the last frame come into the pass before it is drawn.</summary>
    protected override void LateUpdate()
    {
        for (var i = alone.Count - 1; i >= 0; i--)
        {
            var piece = alone[i];
            if (piece.IsJoined)
            {
                alone.RemoveAt(i);
                AddJoined(piece);
            }
        }
    }

    protected override void Draw(DrawContext context)
    {
        if (anyLeft)
        {
            anyLeft = false;
            reordered |= joined.RemoveAll(static piece => piece.Place == StructureArt.LayerPlace.Leaving && Cleared(piece)) > 0;
        }
        if (reordered)
        {
            reordered = false;
            Reordered(joined);
        }
        var count = PickShown(context);
        for (var k = 0; k < count; k++)
        {
            HintAhead(k, count);
            var piece = joined[shownIndices[k]];
            if (piece.Place != StructureArt.LayerPlace.Joined)
            {
                continue;
            }
            DrawMember(piece, context);
            if (piece.LeftStructure)
            {
                // Loose again (a movable ball picked, a strut made a preview): it draws on its own from the next frame.
                piece.LeftStructure = false;
                piece.Place = StructureArt.LayerPlace.Leaving;
                anyLeft = true;
                piece.drawnInBatch = false;
                alone.Add(piece);
            }
        }
    }

    /// <summary>Lists the pieces that may show this frame, judged without reading a piece; returns how many.</summary>
    private int PickShown(DrawContext context)
    {
        if (shownIndices.Length < joined.Count)
        {
            Array.Resize(ref shownIndices, Math.Max(joined.Count, shownIndices.Length * 2));
        }
        var count = 0;
        for (var i = 0; i < joined.Count; i++)
        {
            if (MayShow(i, context))
            {
                shownIndices[count++] = i;
            }
        }
        return count;
    }

    /// <summary>
    /// The pieces lie scattered in memory and drawing one waits on each of its loads in turn, so
    /// the pass asks ahead: for a piece, a little later for the objects it reads, and later still
    /// for what those lead to, each by then in the cache.
    /// </summary>
    private void HintAhead(int k, int count)
    {
        if (k + PieceLead < count)
        {
            CacheHint.Load(joined[shownIndices[k + PieceLead]], StructureArt.HintedLines);
        }
        if (k + PartsLead < count)
        {
            joined[shownIndices[k + PartsLead]].HintParts();
        }
        if (k + FurtherLead < count)
        {
            joined[shownIndices[k + FurtherLead]].HintFurtherParts();
        }
    }

    private static bool Cleared(TArt piece)
    {
        piece.Place = StructureArt.LayerPlace.None;
        return true;
    }

    private void Take(TArt piece)
    {
        if (piece.IsJoined)
        {
            AddJoined(piece);
        }
        else
        {
            piece.drawnInBatch = false;
            alone.Add(piece);
        }
    }

    private void Drop(TArt piece)
    {
        alone.Remove(piece);
        if (piece.Place == StructureArt.LayerPlace.Joined)
        {
            piece.Place = StructureArt.LayerPlace.Leaving;
            anyLeft = true;
        }
    }

    private void AddJoined(TArt piece)
    {
        piece.drawnInBatch = true;
        piece.LeftStructure = false;
        if (piece.Place == StructureArt.LayerPlace.Leaving)
        {
            // Still in the list from before: it keeps its place.
            piece.Place = StructureArt.LayerPlace.Joined;
            return;
        }
        piece.Place = StructureArt.LayerPlace.Joined;
        var at = joined.Count;
        while (at > 0 && joined[at - 1].InstanceId > piece.InstanceId)
        {
            at--;
        }
        joined.Insert(at, piece);
        reordered = true;
    }
}

/// <summary>The joined struts, under the balls. A large structure is mostly off screen: its struts are left out from their ends' boxes alone.</summary>
public sealed class StrutLayer : StructureLayer<StrutArt>
{
    private readonly LineBoxes ends = new();

    protected override int PieceOrder => -1;

    protected override bool MayShow(int index, DrawContext context) => ends.InView(index, context, StrutArt.ViewMargin);

    protected override void Reordered(IReadOnlyList<StrutArt> pieces)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            ends.Track(i, pieces[i].Shown);
        }
        ends.Truncate(pieces.Count);
    }
}

/// <summary>The joined balls.</summary>
public sealed class JoinedBallLayer : StructureLayer<GooBallArt>
{
    protected override int PieceOrder => 1;
}
