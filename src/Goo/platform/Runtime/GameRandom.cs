namespace Goo.Platform;

/// <summary>The one random source of all game randomness, seeded per engine so runs repeat.</summary>
public static class GameRandom
{
    private static System.Random Source => Engine.Current.Random;

    /// <summary>An integer in [min, max); max itself is never returned.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)Source.NextDouble());

    /// <summary>A number in [0, 1].</summary>
    public static float value => (float)Source.NextDouble();
}
