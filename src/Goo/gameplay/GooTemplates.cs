/*
 * Builds game objects in code, each builder wrapping a name and a delegate that makes one fresh
 * object in a Template. The strut template is passed into the ball builder, which stores it in the
 * ball's LineManager. Objects whose components refer to one another are assembled while inactive,
 * so that none of them wakes half wired. Balls, struts and the drag body look up their layers by
 * name, so GooLayers.Configure has to run before one is built. The sorting orders form one stack
 * across the builders: strut -1, glow 0, ball and drag body 1, eyes 2, splat 3, sleep letters 4.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Builders for the objects a level makes while it runs: balls, struts, the drag body and effects.</summary>
public static class GooTemplates
{
    /// <summary>
    /// Scale of a strut's transform in x and y. Lengths in the strut's local space shrink by it, so
    /// a world length of 1 is 5 local units.
    /// </summary>
    public const float StrutScale = 0.2f;

    /// <summary>The values a level gives its goo balls, in the units of the level file's goo template.</summary>
    public sealed record BallSettings(
        float Radius,
        float LineRange,
        int MinimumJoints,
        Point.PointState AfterAttachState,
        float DraggerAwayLimit,
        float CompleteTime);

    /// <summary>A strut: an edge collider and a line, inactive until its ball takes it.</summary>
    public static Template Strut() => new("Line", () =>
    {
        var strut = new GameObject("Line");
        strut.SetActive(false);
        strut.layer = GooLayers.Layer(GooLayers.Line);
        strut.transform.localScale = new Vector3(StrutScale, StrutScale, 1f);
        var edge = strut.AddComponent<EdgeCollider2D>();
        edge.isTrigger = true;
        // A tiny starting edge, 0.01 long in local space and 0.002 after scaling; the collider
        // stays disabled along with it.
        edge.points = [Vector2.Zero, new Vector2(0.01f, 0f)];
        edge.enabled = false;
        var line = strut.AddComponent<LineRenderer>();
        // World-space ends are not shrunk by the strut's 0.2 scale, unlike the edge collider's
        // points.
        line.useWorldSpace = true;
        // The line keeps the strut's ends and shown state; the strut's art draws it.
        line.width = 0.11f;
        line.color = Color.clear;
        line.enabled = false;
        var strutState = strut.AddComponent<Line>();
        strutState.edgeCollider2D = edge;
        strutState.lineRenderer = line;
        var art = strut.AddComponent<StrutArt>();
        art.line = strutState;
        art.sortingOrder = -1;
        return strut;
    });

    /// <summary>A loose goo ball ready to walk: kinematic trigger on the loose layer, eyes closed.</summary>
    public static Template Ball(BallSettings settings, Template strut) => new("BlackGoo", () => MakeBall(settings, strut, active: true));

    /// <summary>Makes a ball; inactive ones let the caller finish wiring before it wakes.</summary>
    public static GameObject MakeBall(BallSettings settings, Template strut, bool active)
    {
        var ball = new GameObject("BlackGoo");
        ball.SetActive(false);
        // FollowPath counts a ball on this layer as lost footing, and its search mask leaves the
        // layer out, so walkers do not stand on a loose ball.
        ball.layer = GooLayers.Layer(GooLayers.FreePoint);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.mass = 0.2f;
        var collider = ball.AddComponent<CircleCollider2D>();
        collider.radius = settings.Radius;
        collider.isTrigger = true;
        var art = ball.AddComponent<GooBallArt>();
        art.radius = settings.Radius;
        art.sortingOrder = 1;

        var eyes = new GameObject("Eyes");
        // Passing false keeps the local offset, so the eyes sit at the ball's centre wherever it
        // is.
        eyes.transform.SetParent(ball.transform, false);
        var eyeArt = eyes.AddComponent<GooEyesArt>();
        eyeArt.size = settings.Radius;
        eyeArt.sortingOrder = 2;
        eyes.SetActive(false);

        var point = ball.AddComponent<Point>();
        var movement = ball.AddComponent<PointMovement>();
        var lines = ball.AddComponent<LineManager>();
        var walker = ball.AddComponent<FollowPath>();
        // The four scripts hold direct references to one another, so a new link belongs here,
        // before the ball is activated.
        point.pointMovement = movement;
        point.lineManager = lines;
        point.followPath = walker;
        point.afterAttachState = settings.AfterAttachState;
        point.layerMask_forRaycast = LayerMask.GetMask(GooLayers.Point);
        point.layerMask_Endingpoints = LayerMask.GetMask(GooLayers.EndPoint);
        point.layerMask_LineCollider = LayerMask.GetMask(GooLayers.Line);
        // These two take layer names, while the three fields above take bit masks.
        point.layerMask_ = GooLayers.Point;
        point.layerMask_OnReleased = GooLayers.FreePoint;
        point.rb = rb;
        point.spriteRenderer = art;
        point.collider_ = collider;
        point.eyes = eyes;
        point.minimumJoints = settings.MinimumJoints;
        movement.point = point;
        movement.draggerAwayLimit = settings.DraggerAwayLimit;
        lines.point = point;
        lines.followPath = walker;
        lines.newLine = strut;
        lines.lineRange = settings.LineRange;
        walker.point = point;
        walker.completeTime = settings.CompleteTime;
        // The walker's search needs both layers: Point finds the next ball to stand on, EndPoint
        // finds the goal that draws it in.
        walker.layerMask = LayerMask.GetMask(GooLayers.Point, GooLayers.EndPoint);
        if (active)
        {
            ball.SetActive(true);
        }
        return ball;
    }

    /// <summary>The drag body: dynamic without gravity, solid against the ground only, shown as a faint ball.</summary>
    public static Template DragBody(float radius) => new("Dragger", () =>
    {
        var body = new GameObject("Dragger");
        body.SetActive(false);
        body.layer = GooLayers.Layer(GooLayers.Dragger);
        var rb = body.AddComponent<Rigidbody2D>();
        // Dragger moves this body with MovePosition; being dynamic, it is held back by solid
        // ground, which a kinematic body would pass through.
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        rb.mass = 1f;
        var collider = body.AddComponent<CircleCollider2D>();
        // The collider is smaller than the drawn ball: a radius of 0.5 gives a collider of 0.4.
        collider.radius = radius * 0.8f;
        var art = body.AddComponent<GooBallArt>();
        art.radius = radius;
        art.color = new Color(1f, 1f, 1f, 0.35f);
        art.sortingOrder = 1;
        // Hidden until Dragger.DraggerVisibleState turns it on; ActivateDragger hides it again at
        // each new drag.
        art.enabled = false;
        var dragger = body.AddComponent<Dragger>();
        dragger.rb = rb;
        dragger.draggerCollider = collider;
        dragger.spriteRenderer = art;
        // The body may wake without a target, since Dragger.FixedUpdate returns early until one is
        // set.
        body.SetActive(true);
        return body;
    });

    /// <summary>
    /// A glow 2.2 times the given radius, so 0.5 gives 1.1, sorted behind the balls and in front of
    /// the struts.
    /// </summary>
    public static Template HolderGlow(float radius) => new("GooHolderBg", () =>
    {
        var glow = new GameObject("GooHolderBg");
        var art = glow.AddComponent<HolderGlowArt>();
        art.radius = radius * 2.2f;
        art.sortingOrder = 0;
        return glow;
    });

    public static Template DeadGoo() => new("DeadGoo", () =>
    {
        var splat = new GameObject("DeadGoo");
        splat.AddComponent<GooSplat>().sortingOrder = 3;
        return splat;
    });

    /// <summary>Three "z" letters shown one after another over a sleeping ball.</summary>
    public static Template SleepyParticle() => new("SleepyParticle", () =>
    {
        var holder = new GameObject("SleepyParticle");
        holder.SetActive(false);
        var letters = new GameObject[3];
        for (var i = 0; i < letters.Length; i++)
        {
            var letter = new GameObject("z");
            letter.transform.SetParent(holder.transform, false);
            var art = letter.AddComponent<SleepLetter>();
            art.sortingOrder = 4;
            // The letters start side by side at one height, with x at 0.2, 0.26 and 0.32.
            art.start = new Vector2(0.2f + (i * 0.06f), 0.28f);
            letter.SetActive(false);
            letters[i] = letter;
        }
        var animation = holder.AddComponent<SleepAnimation>();
        animation.zObj = letters;
        // Waking the holder shows no letter yet, as each is inactive itself; the animation already
        // has its array by then.
        holder.SetActive(true);
        return holder;
    });
}
