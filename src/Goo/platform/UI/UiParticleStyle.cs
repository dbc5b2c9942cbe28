namespace Goo.Platform;

/// <summary>The kinds of particle burst a <see cref="UiParticles"/> can fire.</summary>
public enum UiParticleStyle
{
    /// <summary>Bright paper bits that fly up, tumble and fall.</summary>
    Confetti,

    /// <summary>Glossy blobs in the element's colour that splat outward and fade.</summary>
    Splat,
}
