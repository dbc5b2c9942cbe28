using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The game's physics layers and which of them collide.</summary>
public static class GooLayers
{
    public const string Ground = "Ground";
    public const string Point = "Point";
    public const string FreePoint = "FreePoint";
    public const string EndPoint = "EndPoint";
    public const string Line = "Line";
    public const string Hurdle = "Hurdle";
    public const string Wall = "Wall";
    public const string Dragger = "Dragger";
    public const string Queen = "Queen";

    private static readonly (int Layer, string Name)[] Table =
    [
        (6, Ground), (8, Point), (9, FreePoint), (10, EndPoint), (11, Line), (12, Hurdle), (13, Wall), (14, Dragger), (15, Queen),
    ];

    private static readonly (string A, string B)[] Touching =
    [
        (Ground, Point), (Ground, FreePoint), (Ground, Dragger), (Ground, Queen),
        (Point, Point), (Point, FreePoint), (Point, Hurdle), (Point, Wall),
        (FreePoint, Hurdle), (FreePoint, Wall), (Queen, Hurdle),
    ];

    /// <summary>Names the layers (once per process) and sets this engine's collision matrix.</summary>
    public static void Configure()
    {
        foreach (var (layer, name) in Table)
        {
            if (LayerMask.LayerToName(layer) != name)
            {
                LayerMask.SetLayerName(layer, name);
            }
        }
        foreach (var (a, _) in Table)
        {
            foreach (var (b, _) in Table)
            {
                Physics2D.IgnoreLayerCollision(a, b, true);
            }
            Physics2D.IgnoreLayerCollision(a, 0, true);
        }
        foreach (var (a, b) in Touching)
        {
            Physics2D.IgnoreLayerCollision(LayerMask.NameToLayer(a), LayerMask.NameToLayer(b), false);
        }
        // Struts touch nothing at all; only queries look for them, which lets the physics layer keep them out of the engine.
        var line = Layer(Line);
        for (var other = 0; other < LayerMask.LayerCount; other++)
        {
            Physics2D.IgnoreLayerCollision(line, other, true);
        }
    }

    public static int Layer(string name) => LayerMask.NameToLayer(name);
}
