namespace Goo.Scenes;

/// <summary>
/// The outer limits a level file and the level list must keep. They lie far beyond any real level
/// and only stop values that would break the physics (overflowing coordinates, NaN bodies) or
/// exhaust the machine (hundreds of thousands of balls). src/Goo/levels/README.md lists them.
/// </summary>
public static class LevelLimits
{
    /// <summary>Every position and ground corner lies within ±World metres on both axes.</summary>
    public const float World = 1000f;

    /// <summary>Largest width or height of a hurdle, wall or decoration, in metres.</summary>
    public const float Size = 2 * World;

    public const int Balls = 4000;
    public const int Struts = 16000;
    public const int GroundPieces = 500;
    public const int Anchors = 500;
    public const int Hurdles = 500;
    public const int Walls = 100;
    public const int Movers = 500;
    public const int TextLength = 200;

    public const float LineRange = 20f;
    public const int MinimumJoints = 20;
    public const float CompleteTime = 60f;
    public const float DraggerAwayLimit = 20f;
    public const float OrthographicSizeMin = 1f;
    public const float OrthographicSizeMax = 200f;
    public const float EdgeBand = 2000f;
    public const float TranslateSpeed = 2f;

    /// <summary>Largest angle in degrees, and spin in degrees per frame, of hurdles, the goal and decorations.</summary>
    public const float Angle = 360f;

    /// <summary>Largest depth of a decoration; the camera sits at −10 and the backdrop at 50.</summary>
    public const float Depth = 100f;

    /// <summary>Largest swing amplitude, speed and phase of a decoration mover.</summary>
    public const float Motion = 1000f;

    public const int Levels = 1000;

    /// <summary>Largest goo of one <c>gooInLevel</c> entry and of the starting stock; with the level cap the stock stays far from overflow.</summary>
    public const int GooPerLevel = 1000;
    public const int DefaultBlackGoo = 10000;
    public const int EnergyCap = 10000;
    public const int RewardAmount = 1000;
}
