namespace Goo.Platform;

/// <summary>
/// The one random source of all game randomness, seeded per engine so runs repeat. Scenery that
/// only decorates draws inside <see cref="Decoration"/> from a stream of its own, seeded from the
/// same seed: however much it draws, the game's own draws (spawns, paths, the wheel) stay the
/// same, so a grown menu scene leaves recorded runs as they were.
/// </summary>
public static class GameRandom
{
    private static System.Random Source => Engine.Current.RandomNow;

    /// <summary>An integer in [min, max); max itself is never returned.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)Source.NextDouble());

    /// <summary>A number in [0, 1].</summary>
    public static float value => (float)Source.NextDouble();

    /// <summary>
    /// Until disposed, draws come from the decoration stream (when <paramref name="decorating"/>;
    /// otherwise nothing changes). Hold it around draws and the making of decoration objects, never
    /// across a routine's yield, where other code would draw inside it.
    /// </summary>
    public static DecorationScope Decoration(bool decorating = true) => new(decorating ? Engine.Current : null);

    /// <summary>Draws from the decoration stream while it lives.</summary>
    public readonly struct DecorationScope : IDisposable
    {
        private readonly Engine? engine;

        internal DecorationScope(Engine? engine)
        {
            this.engine = engine;
            if (engine is not null)
            {
                engine.DecorationDepth++;
            }
        }

        public void Dispose()
        {
            if (engine is not null)
            {
                engine.DecorationDepth--;
            }
        }
    }
}
