using System.Text.Json.Serialization;

namespace Goo.Scenes;

/// <summary>One level as stored in its data file: geometry, the starting structure, goal, hurdles and tuning.</summary>
public sealed record LevelFile
{
    /// <summary>Required and not empty (null until read).</summary>
    public string name { get; set; } = null!;
    /// <summary>A line shown at the bottom until the first ball joins.</summary>
    public string? hint { get; set; }
    public LevelTheme theme { get; set; } = new();
    public LevelCamera camera { get; set; } = new();
    public GooTemplate goo { get; set; } = new();
    public PolygonData[] ground { get; set; } = [];
    public BallData[] balls { get; set; } = [];
    public string[][] struts { get; set; } = [];
    public AnchorData[] anchors { get; set; } = [];
    /// <summary>Required: a file without it is refused (null until read).</summary>
    public GoalData goal { get; set; } = null!;
    public QueenData queen { get; set; } = new();
    public HurdleData[] hurdles { get; set; } = [];
    /// <summary>Required, with a Bottom wall: a file without it is refused (null until read).</summary>
    public WallData[] walls { get; set; } = null!;
    public MoverData[] movers { get; set; } = [];
    public SleeperData? sleepers { get; set; }
    public int counter { get; set; } = 10;
}

/// <summary>Colours of the level's backdrop: sky top and bottom, the far hills and the ground.</summary>
public sealed record LevelTheme
{
    public string skyTop { get; set; } = "#2b3a67";
    public string skyBottom { get; set; } = "#f2a97e";
    public string hills { get; set; } = "#3d2f4f";
    public string ground { get; set; } = "#4a3b2a";
}

/// <summary>The view at the start and how far it may move; lengths in world units unless named otherwise.</summary>
public sealed record LevelCamera
{
    /// <summary>The view's centre at the start.</summary>
    public float[] position { get; set; } = [0, 0];
    /// <summary>Half the view's height.</summary>
    public float orthographicSize { get; set; } = 7f;
    /// <summary>Leftmost the view's centre goes; maxX, minY and maxY bound it likewise.</summary>
    public float minX { get; set; } = -50f;
    public float maxX { get; set; } = 50f;
    public float minY { get; set; } = -50f;
    public float maxY { get; set; } = 50f;
    /// <summary>Width in pixels of the screen-edge bands left and right where a held ball scrolls the view.</summary>
    public float boundX { get; set; } = 40f;
    /// <summary>Height in pixels of the screen-edge bands at the bottom and top where a held ball scrolls the view.</summary>
    public float boundY { get; set; } = 40f;
    /// <summary>How far the view scrolls toward a held ball in an edge band, per frame.</summary>
    public float translateSpeed { get; set; } = 0.05f;
}

/// <summary>The values every goo ball of the level is made with.</summary>
public sealed record GooTemplate
{
    /// <summary>A ball's radius, in world units.</summary>
    public float radius { get; set; } = 0.25f;
    /// <summary>Reach of a new strut, centre to centre, in world units.</summary>
    public float lineRange { get; set; } = 2.2f;
    /// <summary>How many balls of the structure must be in reach for a let-go ball to join.</summary>
    public int minimumJoints { get; set; } = 2;
    /// <summary>The state a ball takes once it has joined: FixedJoint, or MoveableJoint to stay pickable.</summary>
    public string afterAttachState { get; set; } = "FixedJoint";
    /// <summary>How far, in world units, the pointer may run ahead of the drag body before the held ball turns ghost.</summary>
    public float draggerAwayLimit { get; set; } = 0.6f;
    /// <summary>Seconds a ball takes to walk one strut; the queen takes 1.3 times as long.</summary>
    public float completeTime { get; set; } = 2.5f;
}

public sealed record PolygonData
{
    /// <summary>Convex outline, counter-clockwise or clockwise, 3 to 8 points.</summary>
    public float[][] points { get; set; } = [];
    public string? color { get; set; }
}

public sealed record BallData
{
    public string id { get; set; } = "";
    public float[] position { get; set; } = [0, 0];
    /// <summary>New goo comes out on spawn balls.</summary>
    public bool spawn { get; set; }
    /// <summary>Held in place, as if stuck to the ground.</summary>
    public bool pinned { get; set; }
    /// <summary>The goal path never marks or passes through this ball.</summary>
    public bool noneFlag { get; set; }
}

public sealed record GoalData
{
    public float[] position { get; set; } = [0, 10];
    /// <summary>Direction the pipe's mouth faces, in degrees (270 = opening downward).</summary>
    public float facing { get; set; } = 270f;
}

public sealed record AnchorData
{
    public string group { get; set; } = "";
    public float[] position { get; set; } = [0, 0];
}

public sealed record QueenData
{
    public float[] position { get; set; } = [0, 0];
    /// <summary>The ball she starts on.</summary>
    public string start { get; set; } = "";
    /// <summary>The ball the queen walks to first.</summary>
    public string target { get; set; } = "";
}

public sealed record HurdleData
{
    /// <summary>Spicke, Gear or Water.</summary>
    public string type { get; set; } = "";
    public float[] position { get; set; } = [0, 0];
    public float[] size { get; set; } = [1, 1];
    public float rotation { get; set; }
    /// <summary>Gear spin, degrees per frame at speed 1.</summary>
    public float spin { get; set; }
    /// <summary>When set, the hurdle swings back and forth on a sine, as a decoration mover does.</summary>
    public HurdleMotion? move { get; set; }
}

/// <summary>The swing of a moving hurdle: axis, amplitude in metres, rate in radians per second, and phase.</summary>
public sealed record HurdleMotion
{
    public string movementAxis { get; set; } = "X_Axis";
    public float delta { get; set; } = 1.5f;
    public float speed { get; set; } = 1f;
    public bool isInverse { get; set; }
}

public sealed record WallData
{
    /// <summary>Left, Right, Top or Bottom.</summary>
    public string wall { get; set; } = "";
    public float[] position { get; set; } = [0, 0];
    public float[] size { get; set; } = [1, 1];
}

public sealed record MoverData
{
    /// <summary>"loop" swings a shape on a sine; "rotate" spins it.</summary>
    public string kind { get; set; } = "";
    public string shape { get; set; } = "cloud";
    public float[] position { get; set; } = [0, 0];
    public float[] size { get; set; } = [1, 1];
    public float z { get; set; } = 5f;
    public string movementAxis { get; set; } = "X_Axis";
    public float delta { get; set; } = 1.5f;
    public float speed { get; set; } = 2f;
    public bool isInverse { get; set; }
    public bool isWave { get; set; }
    public float waveValue { get; set; }
    public float[] rotateDirection { get; set; } = [0, 0, 1];
    public string? color { get; set; }
}

/// <summary>A manual spawner of sleeping goo sitting on some balls of the structure.</summary>
public sealed record SleeperData
{
    public string[] spawnAt { get; set; } = [];
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(LevelCatalog))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
