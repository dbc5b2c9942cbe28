using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The boxes around many lines' ends, side by side in slots, each line writing its own as its ends
/// are set: a pass over thousands of lines leaves out those wholly outside the view from this
/// array alone, without reading a line it does not draw. A line is in one table at most; the
/// ends are taken as they stand, in whatever space the line keeps them.
/// </summary>
public sealed class LineBoxes
{
    private Box[] boxes = new Box[64];
    private LineRenderer?[] lines = new LineRenderer?[64];
    private int count;

    /// <summary>How many slots are in use.</summary>
    public int Count => count;

    /// <summary>
    /// Puts <paramref name="line"/> in <paramref name="slot"/> (growing the table to reach it), letting
    /// go of the line that stood there. An empty slot holds no box: it is never in view.
    /// </summary>
    public void Track(int slot, LineRenderer? line)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= boxes.Length)
        {
            var size = Math.Max(slot + 1, boxes.Length * 2);
            Array.Resize(ref boxes, size);
            Array.Resize(ref lines, size);
        }
        for (var skipped = count; skipped < slot; skipped++)
        {
            boxes[skipped] = Box.Empty;
        }
        count = Math.Max(count, slot + 1);
        if (!ReferenceEquals(lines[slot], line))
        {
            Release(slot);
            lines[slot] = line;
        }
        if (line is null)
        {
            boxes[slot] = Box.Empty;
            return;
        }
        if (line.boxes is { } other && !ReferenceEquals(other, this))
        {
            other.Release(line.boxSlot);
        }
        line.boxes = this;
        line.boxSlot = slot;
        Write(slot, line.GetPosition(0), line.GetPosition(1));
    }

    /// <summary>Lets go of every slot from <paramref name="newCount"/> on.</summary>
    public void Truncate(int newCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newCount);
        for (var slot = newCount; slot < count; slot++)
        {
            Release(slot);
        }
        count = Math.Min(count, newCount);
    }

    /// <summary>Whether the line in <paramref name="slot"/>, grown by <paramref name="margin"/> all round, may show in what is drawn now.</summary>
    public bool InView(int slot, DrawContext context, Vector2 margin)
    {
        ArgumentNullException.ThrowIfNull(context);
        if ((uint)slot >= (uint)count)
        {
            return false;
        }
        ref readonly var box = ref boxes[slot];
        return !box.IsEmpty && context.InView(box.Low - margin, box.High + margin);
    }

    internal void Write(int slot, Vector3 start, Vector3 end)
    {
        var a = new Vector2(start.X, start.Y);
        var b = new Vector2(end.X, end.Y);
        boxes[slot] = new Box(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The line in <paramref name="slot"/> stops writing here, unless it has moved to another slot since.</summary>
    private void Release(int slot)
    {
        if (slot >= count || lines[slot] is not { } line)
        {
            return;
        }
        lines[slot] = null;
        boxes[slot] = Box.Empty;
        if (ReferenceEquals(line.boxes, this) && line.boxSlot == slot)
        {
            line.boxes = null;
            line.boxSlot = -1;
        }
    }

    private readonly record struct Box(Vector2 Low, Vector2 High)
    {
        public static readonly Box Empty = new(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));

        public bool IsEmpty => Low.X > High.X;
    }
}
