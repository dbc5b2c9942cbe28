/*
 * Checks looping and spinning movers in two settings: inside a running level, where their clock
 * must stop with the game state, and in a bare engine with no level, where they must run freely.
 * Both tests step frames by hand and compute the expected position from a mover's own currentTime,
 * so they don't depend on the exact frame length.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>Decoration movers run outside levels and hold still while a level is not running.</summary>
public sealed class MoverTests
{
    [Fact]
    public void WhilePausedTheMoversHoldStillAndThenContinueWithoutAJump()
    {
        using var run = LevelRun.Start("yard");
        var swing = run.Named("Mover0").GetComponent<loopMovement>()!;
        var spin = run.Named("Mover1");
        run.Step(20);
        run.GM.gameState = GameManager.GameState.Paused;
        // One frame passes after the state change before the baseline is read, so what that frame
        // does is not taken for movement.
        run.Step();
        var clock = swing.currentTime;
        var at = swing.transform.position;
        var turned = spin.transform.eulerAngles;

        run.Step(30);
        Assert.Equal(clock, swing.currentTime);
        Assert.Equal(at, swing.transform.position);
        Assert.Equal(turned, spin.transform.eulerAngles);

        run.GM.gameState = GameManager.GameState.Started;
        run.Step(2);
        // Two frames fit this range, but catching up on the pause would not: even at 0.005 a
        // frame, 30 paused frames add 0.15.
        Assert.InRange(swing.currentTime - clock, 0.01f, 0.05f);
        var expected = swing.startPos.X + (swing.delta * MathF.Sin(swing.currentTime * swing.speed));
        Assert.Equal(expected, swing.transform.position.X, 4);
        Assert.InRange(MathF.Abs(swing.transform.position.X - at.X), 0f, 0.2f);
        // Two frames at 1.5 × 2 degrees each.
        Assert.Equal(6f, (spin.transform.eulerAngles.Z - turned.Z + 360f) % 360f, 2);
    }

    [Fact]
    public void WithoutALevelTheMoversRunAndWavesKeepTheirOwnPhase()
    {
        RunSingletons.Reset();
        var movers = new List<loopMovement>();
        var scenes = new SceneList().Add("Menu", () =>
        {
            // The two Y waves differ only in phase; the X case has the same flags, so it shows
            // that the inverse flag does count there.
            foreach (var (axis, wave, phase) in new[] { (loopMovement.MovementAxis.Y_Axis, true, 0f), (loopMovement.MovementAxis.Y_Axis, true, 0.5f), (loopMovement.MovementAxis.X_Axis, true, 0.5f) })
            {
                var go = new GameObject("Mover");
                go.transform.position = new Vector3(1f, 2f, 3f);
                var loop = go.AddComponent<loopMovement>();
                loop.movementAxis = axis;
                loop.isWave = wave;
                loop.waveValue = phase;
                loop.isInverse = true;
                movers.Add(loop);
            }
        });
        using var engine = new Engine(new EngineOptions { Scenes = scenes });
        engine.LoadFirstScene(0);

        engine.StepFrames(30);

        // One clock serves all three checks, as the movers start in the same scene and step
        // together.
        var t = movers[0].currentTime;
        Assert.True(t > 0.4f);
        // Waves ignore the inverse flag and run on their own clock, offset by their start value.
        Assert.Equal(2f + (1.5f * MathF.Sin(t * 2f)), movers[0].transform.position.Y, 4);
        Assert.Equal(2f + (1.5f * MathF.Sin((t + 0.5f) * 2f)), movers[1].transform.position.Y, 4);
        // On the X axis the wave flag changes nothing.
        Assert.Equal(1f - (1.5f * MathF.Sin(t * 2f)), movers[2].transform.position.X, 4);
        Assert.Equal(2f, movers[2].transform.position.Y);
    }
}
