namespace Goo.Gameplay;

/// <summary>Small sums the drawn art shares.</summary>
internal static class ArtMath
{
    /// <summary>The part of x after its whole number, 0..1: a steady, even-looking spread from an index, with no random state to keep.</summary>
    public static float Fraction(float x) => x - MathF.Floor(x);
}
