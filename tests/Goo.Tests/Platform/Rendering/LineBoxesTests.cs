using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Rendering;

/// <summary>A pass culls thousands of lines from their boxes alone: a box must follow its line's ends, and a line let go must stop writing.</summary>
public sealed class LineBoxesTests : IDisposable
{
    private static readonly Vector2 NoMargin = Vector2.Zero;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });
    private readonly DrawContext context = new(new RecordingSurface());
    private readonly LineBoxes boxes = new();

    public LineBoxesTests() => context.SetView(new ViewBox(new Vector2(-10f), new Vector2(10f)), shown: true);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ABoxFollowsItsLinesEndsAndEmptyOrUnusedSlotsAreNeverInView()
    {
        var line = Line(new Vector2(20f, 0f), new Vector2(30f, 0f));
        boxes.Track(0, line);
        Assert.False(boxes.InView(0, context, NoMargin));
        Assert.True(boxes.InView(0, context, new Vector2(10.5f)), "a margin reaches art past the ends");

        // One end moved into view brings the line in; a line crossing the view with both ends outside is in.
        line.SetPosition(0, new Vector3(5f, 0f, 0f));
        Assert.True(boxes.InView(0, context, NoMargin));
        line.SetPosition(0, new Vector3(-30f, 0f, 0f));
        Assert.True(boxes.InView(0, context, NoMargin));

        boxes.Track(2, null);
        Assert.False(boxes.InView(1, context, NoMargin));
        Assert.False(boxes.InView(2, context, NoMargin));
        Assert.False(boxes.InView(3, context, NoMargin));

        context.SetView(default, shown: false);
        Assert.True(boxes.InView(0, context, NoMargin), "without a camera nothing is left out");
    }

    [Fact]
    public void LinesLetGoOrMovedToAnotherSlotNoLongerWriteWhereTheyStood()
    {
        var inView = Line(Vector2.Zero, Vector2.One);
        var outside = Line(new Vector2(50f), new Vector2(60f));
        var removed = Line(new Vector2(70f), new Vector2(80f));
        boxes.Track(0, removed);
        boxes.Track(1, inView);
        boxes.Track(2, outside);

        // The first line leaves: the others move down a slot, as the pass's list does.
        boxes.Track(0, inView);
        boxes.Track(1, outside);
        boxes.Truncate(2);
        removed.SetPosition(0, Vector3.Zero);
        inView.SetPosition(1, new Vector3(2f, 2f, 0f));
        Assert.Equal(2, boxes.Count);
        Assert.True(boxes.InView(0, context, NoMargin));
        Assert.False(boxes.InView(1, context, NoMargin));

        // A line taken into another table stops writing in this one.
        var other = new LineBoxes();
        other.Track(0, outside);
        outside.SetPosition(0, Vector3.Zero);
        Assert.False(boxes.InView(1, context, NoMargin));
        Assert.True(other.InView(0, context, NoMargin));
    }

    private static LineRenderer Line(Vector2 a, Vector2 b)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(a, 0f));
        line.SetPosition(1, new Vector3(b, 0f));
        return line;
    }
}
