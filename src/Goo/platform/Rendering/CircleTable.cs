namespace Goo.Platform;

/// <summary>
/// Points around the unit circle, counter-clockwise from +x, for each segment count: the first
/// point again closes the loop at the end. Made once per count, so drawing circles costs no
/// sines or cosines.
/// </summary>
internal static class CircleTable
{
    private const int MaxSegments = 128;
    private static readonly System.Numerics.Vector2[]?[] Tables = new System.Numerics.Vector2[MaxSegments + 1][];

    /// <summary>segments + 1 points; <paramref name="segments"/> is 2 to 128.</summary>
    public static ReadOnlySpan<System.Numerics.Vector2> For(int segments)
    {
        var table = Tables[segments];
        if (table is null)
        {
            table = new System.Numerics.Vector2[segments + 1];
            for (var i = 0; i < segments; i++)
            {
                var angle = 2f * MathF.PI * i / segments;
                table[i] = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            table[segments] = table[0];
            Tables[segments] = table;
        }
        return table;
    }
}
