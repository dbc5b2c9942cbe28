/*
 * Assembles the whole physics playground in code: camera, ground and ledge, hanging chain, loose
 * balls, tinting zone, pointer and readout. Build runs from top to bottom, with Ball and Block
 * making the solid objects. The behaviour then comes from the attached components: JointLine draws
 * the chain, PointerDrag moves dynamic bodies and TintZone recolours what enters the zone. Ball
 * keeps collider and renderer on one object because TintZone looks for the renderer on the
 * collider's object.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// A developer scene that shows the runtime at work: a chain hanging from an anchor by distance
/// joints, loose balls the pointer can drag, a zone that tints what enters it, and a readout of
/// the frame rate and the physics counts.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    private static readonly Color[] BallColors =
    [
        Color.FromHex(0xf06449), Color.FromHex(0xf5c542), Color.FromHex(0x5bc0be), Color.FromHex(0x9b5de5), Color.FromHex(0x6fd08c),
    ];

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6f;
        camera.backgroundColor = Color.FromHex(0x1d2540);

        Block("Ground", new Vector2(0f, -5.6f), new Vector2(24f, 1.2f), Color.FromHex(0x4a3b2a));
        Block("Ledge", new Vector2(-6.5f, -1.5f), new Vector2(3f, 0.5f), Color.FromHex(0x5c4a36));

        var anchor = Ball("Anchor", new Vector2(-2f, 4.5f), 0.3f, Color.FromHex(0xd9d9e3), RigidbodyType2D.Static);
        // The chain is tied link by link: previous holds the body that the next link hangs from,
        // starting with the static anchor.
        var previous = anchor.GetComponent<Rigidbody2D>()!;
        for (var i = 1; i <= 9; i++)
        {
            // Links start on a slope, from (-1.45, 4.3) for the first to (2.95, 2.7) for the
            // ninth, so the chain swings down when the scene starts. Colours wrap round: link 5
            // takes index 0 again.
            var link = Ball($"Link{i}", new Vector2(-2f + (i * 0.55f), 4.5f - (i * 0.2f)), 0.22f, BallColors[i % BallColors.Length], RigidbodyType2D.Dynamic);
            var joint = link.AddComponent<DistanceJoint2D>();
            joint.connectedBody = previous;
            var strut = link.AddComponent<JointLine>();
            strut.other = previous.transform;
            previous = link.GetComponent<Rigidbody2D>()!;
        }
        for (var i = 0; i < 8; i++)
        {
            // The heights cycle through -3.5, -2.8 and -2.1 while x runs from -5 to 3.4, which
            // keeps the balls apart at the start.
            Ball($"Loose{i}", new Vector2(-5f + (i * 1.2f), -3.5f + (i % 3 * 0.7f)), 0.3f, BallColors[i % BallColors.Length], RigidbodyType2D.Dynamic);
        }

        var zone = new GameObject("TintZone");
        // With a height of 2.8 the zone reaches from -5.0 to -2.2, so its lower edge meets the top
        // of the ground (-5.6 + 0.6).
        zone.transform.position = new Vector3(4.5f, -3.6f, 0.5f);
        var area = zone.AddComponent<BoxCollider2D>();
        area.size = new Vector2(3.5f, 2.8f);
        // As a trigger the box lets balls pass through and reports them to TintZone instead of
        // blocking them.
        area.isTrigger = true;
        var look = zone.AddComponent<ShapeRenderer>();
        look.shape = ShapeKind.RoundedBox;
        look.size = area.size;
        look.cornerRadius = 0.3f;
        look.color = new Color(0.36f, 0.75f, 0.75f, 0.25f);
        look.outlineWidth = 0.06f;
        look.outlineColor = new Color(0.36f, 0.75f, 0.75f, 0.8f);
        zone.AddComponent<TintZone>();

        new GameObject("Pointer").AddComponent<PointerDrag>();
        new GameObject("Readout").AddComponent<SandboxReadout>();
    }

    private static GameObject Ball(string name, Vector2 at, float radius, Color color, RigidbodyType2D type)
    {
        var ball = new GameObject(name);
        ball.transform.position = new Vector3(at, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        body.mass = 0.5f;
        ball.AddComponent<CircleCollider2D>().radius = radius;
        var look = ball.AddComponent<ShapeRenderer>();
        look.shape = ShapeKind.Circle;
        // The size is the full diameter, so the drawn circle matches the collider's radius.
        look.size = new Vector2(radius * 2f);
        look.color = color;
        look.outlineWidth = 0.05f;
        look.outlineColor = Color.FromHex(0x101018);
        look.sortingOrder = 1;
        return ball;
    }

    /// <summary>
    /// Makes fixed scenery: it gets a collider but no Rigidbody2D, and the drawn shape takes the
    /// collider's size.
    /// </summary>
    private static void Block(string name, Vector2 at, Vector2 size, Color color)
    {
        var block = new GameObject(name);
        block.transform.position = new Vector3(at, 0.2f);
        block.AddComponent<BoxCollider2D>().size = size;
        var look = block.AddComponent<ShapeRenderer>();
        look.shape = ShapeKind.RoundedBox;
        look.size = size;
        look.cornerRadius = 0.15f;
        look.color = color;
    }
}
