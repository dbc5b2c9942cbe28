namespace Goo.Platform;

/// <summary>How a <see cref="UiImage"/> shows only part of itself by its fill amount.</summary>
public enum UiFillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>From the left edge (or the right, when reversed).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top, when reversed).</summary>
    Vertical,

    /// <summary>A sweep around the centre from the top, clockwise (or counter-clockwise, when reversed).</summary>
    Radial,
}
