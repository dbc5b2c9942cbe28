using Goo.Platform;

namespace Goo.Tests.Platform.Input;

/// <summary>The system's own count of button presses turns a click raylib's polled state missed into a press on its frame and a release on the next.</summary>
public sealed class SystemButtonPressesTests
{
    [Fact]
    public void CountsThatMoveSinceTheLastLookArePressesAndTheCountsBeforeTheStartAreNot()
    {
        var counts = new uint[] { 7, uint.MaxValue, 0 };
        var presses = new ButtonDownCounts(b => counts[b]);
        var seen = new bool[InputState.ButtonCount];

        presses.ReadInto(seen);
        Assert.Equal([false, false, false], seen);

        // The primary count grows by two inside one frame, the secondary wraps round.
        counts[0] += 2;
        counts[1] = 0;
        presses.ReadInto(seen);
        Assert.Equal([true, true, false], seen);

        Array.Clear(seen);
        presses.ReadInto(seen);
        Assert.Equal([false, false, false], seen);
    }

    [Theory]
    [InlineData(true, false, false, false, new[] { true, false, false })]
    [InlineData(true, false, false, true, new[] { false, true, false })]
    [InlineData(false, true, true, true, new[] { true, false, true })]
    public void ThePhysicalButtonsMapToThePointersButtonsAndASwappedMouseSwapsThem(bool left, bool right, bool middle, bool swapped, bool[] expected)
    {
        var seen = new bool[InputState.ButtonCount];

        WindowsButtonPresses.Mark(seen, left, right, middle, swapped);

        Assert.Equal(expected, seen);
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool, bool> Frames => new()
    {
        // what the frame is, held by the game, device down, raylib's press, raylib's release, the system saw a press → press, release
        { "a click inside one poll: raylib shows nothing", false, false, false, false, true, true, false },
        { "the next frame lets it go", true, false, false, false, false, false, true },
        { "an ordinary press that both see counts once", false, true, true, false, true, true, false },
        { "a press the system saw before raylib's poll, then held", true, true, true, false, false, false, false },
        { "no press anywhere", false, false, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void APressOnlyTheSystemSawIsReportedNowAndLetGoOnTheNextFrame(string frame, bool held, bool down, bool pressed, bool released, bool seen, bool press, bool release)
    {
        RaylibInput.Follow(held, down, pressed, released, seen, out var reportedPress, out var reportedRelease);

        Assert.True((press, release) == (reportedPress, reportedRelease), $"{frame}: press {reportedPress}, release {reportedRelease}");
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool, bool> KeyFrames => new()
    {
        // what the frame is, held by the game, key down, raylib's press, raylib's release, in raylib's queue → press, release
        { "a held key let go and pressed again inside one poll", true, true, false, false, true, true, true },
        { "a key held on: no new press", true, true, false, false, false, false, false },
        { "an ordinary press", false, true, true, false, true, true, false },
        { "a tap inside one poll", false, false, false, false, true, true, false },
        { "let go", true, false, false, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(KeyFrames))]
    public void AKeyTappedAgainWhileHeldInsideOnePollCountsAsASecondPress(string frame, bool held, bool down, bool pressed, bool released, bool queued, bool press, bool release)
    {
        RaylibInput.FollowKey(held, down, pressed, released, queued, out var reportedPress, out var reportedRelease);

        Assert.True((press, release) == (reportedPress, reportedRelease), $"{frame}: press {reportedPress}, release {reportedRelease}");
    }
}
