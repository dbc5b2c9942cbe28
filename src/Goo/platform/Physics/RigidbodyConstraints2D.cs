namespace Goo.Platform;

/// <summary>Degrees of freedom a body may have locked.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezeRotation = 4,
}
