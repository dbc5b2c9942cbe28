using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Art of a piece that belongs to the structure once joined (a ball or a strut): joined, it is
/// drawn by its scene's <see cref="StructureLayer{TArt}"/> at the structure's depth with the
/// rest of the structure; otherwise (loose, held, a preview) it draws on its own at its own depth.
/// </summary>
public abstract class StructureArt : CustomRenderer
{
    /// <summary>Where a piece stands in its scene's layer.</summary>
    internal enum LayerPlace
    {
        None,
        Joined,
        /// <summary>Out of the pass, but still in its list until the next pass drops it.</summary>
        Leaving,
    }

    internal LayerPlace Place { get; set; }

    /// <summary>Set while drawn by the layer when the piece found itself no longer joined: it goes back to drawing on its own.</summary>
    internal bool LeftStructure { get; set; }

    /// <summary>How many cache lines a piece's own fields span, ball or strut (about 150 bytes), with those of the renderer it is.</summary>
    internal const int HintedLines = 4;

    /// <summary>Asks the caches for the objects the piece holds and reads when drawn (see <see cref="CacheHint"/>).</summary>
    internal abstract void HintParts();

    /// <summary>Asks the caches for the objects that those parts hold in turn; called after <see cref="HintParts"/> has had time to land.</summary>
    internal abstract void HintFurtherParts();

    /// <summary>Whether the piece is part of the structure now.</summary>
    internal abstract bool IsJoined { get; }

    /// <summary>Called from Draw: a piece the layer draws that is no longer joined leaves it after this frame.</summary>
    protected void NoteJoined(bool joined)
    {
        if (!joined && drawnInBatch)
        {
            LeftStructure = true;
        }
    }
}
