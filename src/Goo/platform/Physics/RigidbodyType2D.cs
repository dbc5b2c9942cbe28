namespace Goo.Platform;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity, joints and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by its velocity or by game code; pushes dynamic bodies, passes through everything else.</summary>
    Kinematic = 1,

    /// <summary>Never moves by itself.</summary>
    Static = 2,
}
