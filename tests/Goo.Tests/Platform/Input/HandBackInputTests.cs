/*
 * Polls a HandBackInput built from a replay and a player's script for six frames and records what
 * arrives in each.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

/// <summary>A replay played in the window hands the pointer back to the player when its script ends.</summary>
public sealed class HandBackInputTests
{
    [Fact]
    public void TheScriptsHoldEndsWithItAndOnlyWhatThePlayerDoesAfterwardsArrives()
    {
        var replay = new ScriptedInput();
        replay.At(1).PointerDown(10f, 10f);
        replay.At(3).PointerMove(20f, 10f);
        var player = new ScriptedInput();
        player.At(2).PointerDown(300f, 300f).PointerUp(300f, 300f);
        player.At(6).PointerDown(400f, 200f);
        var input = new HandBackInput(replay, player);
        var state = new InputState();
        var seen = new List<string>();

        for (var frame = 1; frame <= 6; frame++)
        {
            input.Poll(state, frame);
            seen.Add($"{frame}:{(state.GetButtonDown(0) ? "down " : "")}{(state.GetButtonUp(0) ? "up " : "")}{state.PointerPosition.X}");
        }

        // The player's click on frame 2 is dropped because the replay runs until frame 3. Frame 4
        // releases the button the replay left held, at its last position, 20, and the player's
        // press on frame 6 gets through.
        Assert.Equal(["1:down 10", "2:10", "3:20", "4:up 20", "5:20", "6:down 400"], seen);
    }
}
