namespace Goo.Platform;

/// <summary>A view's background colour, each channel from 0 to 1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A)
{
    public static readonly AdColor Black = new(0f, 0f, 0f, 1f);
}
