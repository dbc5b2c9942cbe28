/*
 * Stores nothing itself: each property reads the current engine's clock, and the scaled time
 * values switch to the physics clock while a fixed step runs.
 */
namespace Goo.Platform;

/// <summary>Frame and physics-step time of the running engine. Inside FixedUpdate, deltaTime is the step.</summary>
public static class Time
{
    private static GameClock Clock => Engine.Current.Clock;

    public static float deltaTime => Clock.InFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float fixedDeltaTime => Clock.fixedDeltaTime;
    public static float time => (float)(Clock.InFixedStep ? Clock.fixedTime : Clock.time);
    public static double timeAsDouble => Clock.InFixedStep ? Clock.fixedTime : Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        // Negative scales are raised to 0, so setting -1 stores 0.
        set => Clock.timeScale = Math.Max(0f, value);
    }
}
