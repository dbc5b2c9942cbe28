namespace Goo.Gameplay;

/// <summary>The player's look choices, read by the art as it draws (set from the stored settings).</summary>
public static class ArtOptions
{
    /// <summary>
    /// Every state reads without colour: loose goo wears a dashed ring, joined goo a solid ring and
    /// a centre stud, sleeping goo a double ring, and struts under strain carry cross marks that
    /// grow with the strain; the strain colours run from blue to yellow, which colour-blind eyes tell apart.
    /// </summary>
    public static bool colourSafe;

    /// <summary>No ringing struts, squash or bob; bursts, splats and confetti are fewer, slower and shorter.</summary>
    public static bool reducedMotion;

    /// <summary>Motion and bursts are scaled by this: 1, or a calm fraction with reduced motion.</summary>
    public static float MotionScale => reducedMotion ? 0.35f : 1f;
}
