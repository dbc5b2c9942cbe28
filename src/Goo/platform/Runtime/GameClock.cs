/*
 * Keeps the engine's scaled, unscaled and fixed time: BeginFrame runs once at the start of each
 * Engine.Step, and the fixed-step loop then takes whole steps out of Accumulator, calling
 * AdvanceFixed for each.
 */
namespace Goo.Platform;

/// <summary>The engine's clocks. Read through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    /// <summary>Longest scaled frame the simulation takes in one go; a longer stall is dropped.</summary>
    public const float MaximumDeltaTime = 0.1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double fixedTime { get; private set; }
    public float timeScale { get; set; } = 1f;
    public int frameCount { get; private set; }

    internal bool InFixedStep { get; set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float unscaled)
    {
        frameCount++;
        unscaledDeltaTime = Math.Max(0f, unscaled);
        unscaledTime += unscaledDeltaTime;
        // The cap comes before the scale: a 0.5 s stall at timeScale 2 gives 0.1 * 2 = 0.2 s,
        // while unscaledTime still moves by 0.5 s.
        deltaTime = Math.Min(unscaledDeltaTime, MaximumDeltaTime) * Math.Max(0f, timeScale);
        time += deltaTime;
        Accumulator += deltaTime;
    }

    internal void AdvanceFixed() => fixedTime += fixedDeltaTime;
}
