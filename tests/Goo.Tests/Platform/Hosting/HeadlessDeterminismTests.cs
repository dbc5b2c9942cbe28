/*
 * Plays the sandbox scene headlessly three times on seed 7, twice with the same scripted drags and
 * once with no input, and compares the bodies' final states. The two scripted runs must match
 * exactly. The run without input must differ, or the match would prove nothing about the replay.
 */
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Platform.Hosting;

public sealed class HeadlessDeterminismTests
{
    private const string Replay = """
        # grab a loose ball, swing it through the chain and let go in the zone
        90 down 484 78
        100 move 560 260
        120 move 700 420
        140 move 820 300
        160 move 930 160
        180 up 930 160
        260 down 556 78
        290 move 400 520
        320 up 400 520
        """;

    [Fact]
    public void TheSameSeedAndReplayGiveTheSameStateAfter600Frames()
    {
        var first = RunSandbox(seed: 7, Replay);
        var second = RunSandbox(seed: 7, Replay);
        var untouched = RunSandbox(seed: 7, "");
        Assert.Equal(first, second);
        Assert.NotEqual(first, untouched);
    }

    private static List<string> RunSandbox(int seed, string replay)
    {
        var scenes = new SceneList().Add(SandboxScene.Name, SandboxScene.Build);
        using var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Scenes = scenes,
            InputSource = ScriptedInput.Parse(replay, "determinism.replay"),
        });
        engine.LoadFirstScene(0);
        engine.StepFrames(600);
        // The R format keeps enough digits to tell any two different floats apart, so the smallest
        // drift fails the comparison, as does a change in body order.
        return engine.Physics.Bodies
            .Select(b => FormattableString.Invariant($"{b.name} {b.position.X:R} {b.position.Y:R} ({b.velocity.X:R}, {b.velocity.Y:R})"))
            .ToList();
    }
}
