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

    private static StructureLayer<TArt>? current;

    /// <summary>The joined pieces, oldest first; those that left stay in place until the next pass drops them.</summary>
    private readonly List<TArt> joined = new();
    private readonly List<TArt> alone = new();
    private bool anyLeft;

    /// <summary>The order within the structure's depth at which the pieces stood when each drew on its own.</summary>
    protected abstract int PieceOrder { get; }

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
            joined.RemoveAll(static piece => piece.Place == StructureArt.LayerPlace.Leaving && Cleared(piece));
        }
        for (var i = 0; i < joined.Count; i++)
        {
            var piece = joined[i];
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
    }
}

/// <summary>The joined struts, under the balls.</summary>
public sealed class StrutLayer : StructureLayer<StrutArt>
{
    protected override int PieceOrder => -1;
}

/// <summary>The joined balls.</summary>
public sealed class JoinedBallLayer : StructureLayer<GooBallArt>
{
    protected override int PieceOrder => 1;
}
