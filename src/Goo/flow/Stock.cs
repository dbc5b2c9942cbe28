namespace Goo.Flow;

/// <summary>
/// Raising a goo or energy count: a count at the top of the range stays there instead of wrapping
/// round to a negative one, which would read as a debt the player never ran up.
/// </summary>
public static class Stock
{
    public static int OneMore(int value) => Plus(value, 1);

    public static int Plus(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
