using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// A glossy goo ball whose look tells its state at a glance: loose goo is lighter with a cool rim
/// light and a face, joined goo is darker and faceless with a hard rim, a held ball is lifted and
/// lit, a sleeper is pale with closed lids, and the ball a press would pick is ringed. A join
/// squashes the ball and pops a ring; its colour tints it (the ghost look fades it). The
/// colour-safe look adds outlines that tell the states apart by shape: a dashed ring for loose
/// goo, a solid ring and a centre stud for joined goo, a double ring for sleepers. A joined ball
/// is drawn by the scene's <see cref="JoinedBallLayer"/>, with the structure.
/// </summary>
public sealed class GooBallArt : StructureArt
{
    private const float JoinLength = 0.45f;
    private const float TearLength = 0.5f;
    private const float StepEvery = 0.3f;

    /// <summary>Below this radius on screen, in pixels, the fine touches (edge, spark, closed eyes) are too small to see and are left out.</summary>
    private const float DetailPixels = 8f;

    private const int TearDrops = 8;

    /// <summary>A ball that leaves play this close to the goal's mouth went into it.</summary>
    private const float SwallowedWithin = 1.3f;

    private static readonly Color LooseRim = Color.FromHex(0x120e1a);
    private static readonly Color LooseCore = Color.FromHex(0x5a4c70);
    private static readonly Color RimLight = new(0.55f, 0.85f, 1f, 0.55f);
    private static readonly Color JoinedRim = Color.FromHex(0x060408);
    private static readonly Color JoinedCore = Color.FromHex(0x2c2336);
    private static readonly Color JoinedEdge = new(0.62f, 0.5f, 0.78f, 0.55f);
    private static readonly Color HeldCore = Color.FromHex(0x7a6696);
    private static readonly Color SleepCore = Color.FromHex(0x6e7390);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.38f);
    private static readonly Color Spark = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Lid = Color.FromHex(0x0d0b12);
    private static readonly Color Hover = new(1f, 0.93f, 0.6f, 1f);
    private static readonly Color MovableMark = new(0.75f, 1f, 0.8f, 0.7f);
    private static readonly Color SafeMark = new(0.96f, 0.95f, 1f, 0.9f);

    private const int SafeDashes = 6;

    /// <summary>No ball rings after this time (game seconds), so struts need not ask their balls until another ring starts.</summary>
    private static float ringsUntil = float.NegativeInfinity;

    public float radius = 0.25f;
    public Color color = Color.white;
    public Color body = Color.white;

    /// <summary>Set for goo that sleeps on the structure until a path wakes it.</summary>
    public bool sleeping;

    private float phase;
    private Point? point;
    private bool pointLooked;
    private bool wasJoined;
    private bool joinSeen;
    private float joinedAt = -10f;
    private float tornAt = -10f;
    private float wobbleAt = -10f;
    private float wobbleStrength;
    private float stepClock;

    /// <summary>False while no ball anywhere can be ringing: every <see cref="Wobble"/> is 0.</summary>
    internal static bool MayRing => Time.time <= ringsUntil;

    /// <summary>How much the ball's struts ring right now (0 calm, up to 1 just after a join nearby).</summary>
    public float Wobble
    {
        get
        {
            var age = Time.time - wobbleAt;
            return ArtOptions.reducedMotion || age < 0f || age > 0.8f ? 0f : wobbleStrength * MathF.Exp(-age * 5f) * MathF.Sin(age * 34f);
        }
    }

    internal override bool IsJoined => Joined(Ball());

    protected override void Awake()
    {
        phase = GameRandom.Range(0f, 6.2831853f);
        // The level's balls start joined: they never take a place of their own in the frame's order.
        drawnInBatch = true;
    }

    protected override void OnEnable() => JoinedBallLayer.Enter<JoinedBallLayer>(this);

    internal override void HintParts()
    {
        // A transform is about 250 bytes, its world matrix past the first lines; a point about 150.
        CacheHint.Load(OwnTransform, 5);
        CacheHint.Load(point, 3);
    }

    internal override void HintFurtherParts() => CacheHint.Load(point?.followPath, 3);

    protected override void Draw(DrawContext context)
    {
        var ball = Ball();
        var state = ball?.pointState ?? Point.PointState.None;
        var joined = Joined(ball);
        NoteJoined(joined);
        NoticeJoin(joined, state);
        var held = state == Point.PointState.Hold;
        var walking = ball?.followPath?.inCoroutine == true;
        var now = Time.time;

        var calm = ArtOptions.reducedMotion;
        var breathe = 1f + ((sleeping ? 0.05f : 0.035f) * ArtOptions.MotionScale * MathF.Sin((now * (sleeping ? 1.4f : 3.1f)) + phase));
        var squash = calm ? 0f : JoinSquash(now);
        var bob = walking && !calm ? 0.05f * MathF.Abs(MathF.Sin((now * 9f) + phase)) : 0f;
        var scale = new Vector2(breathe * (1f + squash), breathe * (1f - squash + bob)) * (held ? 1.12f : 1f);
        var r = radius;
        // Shadow, breathing, squash, the hover ring and a tear's spatter reach past the radius; beyond this the ball is off screen.
        cullRadius = radius * (now - tornAt < TearLength ? 4.2f : 1.7f);
        var tint = color * body;
        var detailed = r * context.PixelsPerUnit >= DetailPixels;
        context.PushTransform(new Matrix3x2(scale.X, 0f, 0f, scale.Y, 0f, -r * (1f - scale.Y)));
        context.DrawCircle(new Vector2(0f, -r * 0.1f), r * 1.05f, new Color(0f, 0f, 0f, 0.28f * tint.a));
        if (joined)
        {
            context.DrawCircleGradient(Vector2.Zero, r, JoinedCore * tint, JoinedRim * tint);
            if (detailed)
            {
                context.DrawArc(Vector2.Zero, r * 0.9f, r * 0.1f, 200f, 120f, JoinedEdge * color);
            }
        }
        else
        {
            var core = held ? HeldCore : sleeping ? SleepCore : LooseCore;
            context.DrawCircleGradient(Vector2.Zero, r, core * tint, LooseRim * tint);
            context.DrawArc(Vector2.Zero, r * 0.86f, r * 0.14f, 280f, 110f, RimLight * color);
        }
        context.DrawEllipse(new Vector2(-r * 0.32f, r * 0.38f), new Vector2(r * 0.42f, r * 0.24f), Shine * color);
        if (detailed)
        {
            context.DrawCircle(new Vector2(-r * 0.45f, r * 0.48f), r * 0.09f, Spark * color);
            if (ball is not null && !joined && ball.eyes is { activeSelf: false })
            {
                ClosedEyes(context, r, sleeping);
            }
        }
        context.PopTransform();

        if (ArtOptions.colourSafe && ball is not null)
        {
            ShapeCue(context, r, joined);
        }
        if (state == Point.PointState.MoveableJoint)
        {
            context.DrawRing(Vector2.Zero, r * 1.12f, r * 1.2f, MovableMark * color);
        }
        if (ball is not null && ReferenceEquals(PickHover.Current, ball))
        {
            var pulse = 0.75f + (0.25f * MathF.Sin(Time.unscaledTime * 8f));
            context.DrawCircleGradient(Vector2.Zero, r * 1.55f, new Color(1f, 0.9f, 0.5f, 0f), new Color(1f, 0.9f, 0.5f, 0.3f * pulse));
            context.DrawRing(Vector2.Zero, r * 1.14f, r * 1.26f, Hover * new Color(1f, 1f, 1f, pulse));
        }
        JoinPop(context, now, r);
        TearBurst(context, now, r);
    }

    /// <summary>Walkers patter along their struts: called by the walk on each of its frames, so balls that stand cost the frame nothing.</summary>
    internal void Patter()
    {
        stepClock += Time.deltaTime;
        if (stepClock >= StepEvery)
        {
            stepClock = 0f;
            SoundManager.PlayIfAlive(static s => s.StepSound(0.18f));
        }
    }

    /// <summary>A walker that leaves play at the goal's mouth is shown and heard going in.</summary>
    protected override void OnDisable()
    {
        JoinedBallLayer.Leave(this);
        if (GoalPipeArt.Current is not { } goal || Ball() is null)
        {
            return;
        }
        var here = transform.position;
        var mouth = goal.transform.position;
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(mouth.X, mouth.Y)) <= SwallowedWithin)
        {
            goal.Swallow(new Vector2(here.X, here.Y), radius);
            SoundManager.PlayIfAlive(static s => s.SuctionSound(0.6f));
        }
    }

    /// <summary>Starts a ring on this ball a little later and weaker, as a join's shake reaches it.</summary>
    public void Ring(float delay, float strength)
    {
        var at = Time.time + delay;
        // A second past the start is safely past the ring's end, whatever the rounding.
        ringsUntil = MathF.Max(ringsUntil, at + 1f);
        if (strength > Wobble || Time.time - wobbleAt > 0.8f)
        {
            wobbleAt = at;
            wobbleStrength = strength;
        }
    }

    private bool Joined(Point? ball)
    {
        var state = ball?.pointState ?? Point.PointState.None;
        return ball is not null && (state is Point.PointState.FixedJoint or Point.PointState.MoveableJoint
            || (state != Point.PointState.Hold && gameObject.layer == GooLayers.Layer(GooLayers.Point)));
    }

    private Point? Ball()
    {
        if (!pointLooked)
        {
            point = GetComponent<Point>();
            pointLooked = true;
        }
        return point;
    }

    private void NoticeJoin(bool joined, Point.PointState state)
    {
        if (!joinSeen)
        {
            // Balls the level starts with are already part of it: no join to show.
            joinSeen = true;
            wasJoined = joined;
            return;
        }
        if (!joined && wasJoined && state != Point.PointState.Hold)
        {
            tornAt = Time.time;
        }
        if (joined && !wasJoined)
        {
            joinedAt = Time.time;
            Ring(0f, 1f);
            if (point?.lineManager is { } lines)
            {
                for (var i = 0; i < lines.allPath.Count; i++)
                {
                    var neighbour = lines.allPath[i];
                    if (Exists(neighbour))
                    {
                        neighbour.spriteRenderer?.Ring(0.07f, 0.6f);
                    }
                }
            }
        }
        wasJoined = joined;
    }

    /// <summary>Wide and flat at once, then springing back past round and settling.</summary>
    private float JoinSquash(float now)
    {
        var age = now - joinedAt;
        return age < 0f || age > JoinLength ? 0f : 0.28f * MathF.Exp(-age * 9f) * MathF.Cos(age * 30f);
    }

    private void JoinPop(DrawContext ctx, float now, float r)
    {
        var age = now - joinedAt;
        if (age < 0f || age > JoinLength)
        {
            return;
        }
        var t = age / JoinLength;
        ctx.DrawRing(Vector2.Zero, r * (1f + (t * 1.1f)), r * (1.12f + (t * 1.2f)), new Color(1f, 0.95f, 0.85f, 0.7f * (1f - t)));
    }

    /// <summary>Goo spattering off a ball that a gear or water tore out of the structure.</summary>
    private void TearBurst(DrawContext ctx, float now, float r)
    {
        var age = now - tornAt;
        if (age < 0f || age > TearLength)
        {
            return;
        }
        var t = age / TearLength;
        var fade = new Color(0.09f, 0.07f, 0.12f, 1f - t);
        for (var i = 0; i < TearDrops; i++)
        {
            var angle = phase + (i * (MathF.Tau / TearDrops));
            var reach = r * (1f + (t * ArtOptions.MotionScale * (2.2f + (0.8f * MathF.Sin(angle * 3f)))));
            ctx.DrawCircle(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, r * 0.22f * (1f - (t * 0.6f)), fade);
        }
    }

    /// <summary>The colour-safe outline: solid ring and stud (joined), double ring (asleep), dashed ring (loose).</summary>
    private void ShapeCue(DrawContext ctx, float r, bool joined)
    {
        var mark = SafeMark * color;
        if (joined)
        {
            ctx.DrawRing(Vector2.Zero, r * 0.9f, r * 1.08f, mark);
            ctx.DrawCircle(Vector2.Zero, r * 0.3f, mark);
        }
        else if (sleeping)
        {
            ctx.DrawRing(Vector2.Zero, r * 0.94f, r * 1.04f, mark);
            ctx.DrawRing(Vector2.Zero, r * 1.16f, r * 1.26f, mark);
        }
        else
        {
            const float sweep = 360f / SafeDashes;
            for (var i = 0; i < SafeDashes; i++)
            {
                ctx.DrawArc(Vector2.Zero, r * 1.02f, r * 0.16f, i * sweep, sweep * 0.5f, mark);
            }
        }
    }

    /// <summary>A face for goo whose open eyes are hidden: content arcs when awake, heavy lids when asleep.</summary>
    private void ClosedEyes(DrawContext ctx, float r, bool asleep)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var centre = new Vector2(side * r * 0.3f, r * 0.08f);
            if (asleep)
            {
                ctx.DrawArc(centre + new Vector2(0f, r * 0.08f), r * 0.13f, r * 0.06f, 200f, 140f, Lid * color);
            }
            else
            {
                ctx.DrawArc(centre - new Vector2(0f, r * 0.06f), r * 0.12f, r * 0.06f, 20f, 140f, Lid * color);
            }
        }
    }
}
