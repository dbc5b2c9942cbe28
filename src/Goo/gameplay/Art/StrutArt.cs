using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// A strut as a thick goo band from rim to rim, outlined, waisted in the middle and glossy on top.
/// Its colour warms from plum through orange to red and its waist thins under pull (thickens
/// under push) with the load its joint carries, so the player sees where the structure works
/// hardest. A join nearby sets it ringing. It draws wherever its line is shown, the preview too.
/// The colour-safe look runs the strain from blue to yellow and marks it with cross ticks.
/// A joined strut is drawn by the scene's <see cref="StrutLayer"/>; a preview draws itself.
/// </summary>
public sealed class StrutArt : StructureArt
{
    /// <summary>
    /// The joint force, in newtons, drawn at full strain colour. Struts never break under load, but
    /// past this the solver gives way: over the campaign's solved structures, joints carrying less
    /// stand within a millimetre of their length (median), those carrying more stand a centimetre
    /// off and sag, so red marks a structure at the edge of what it can hold (bench: strain).
    /// </summary>
    public const float FullStrainForce = 180f;

    /// <summary>The joint force, in newtons, up to which a strut stays calm: three loads in four of real play.</summary>
    public const float CalmForce = 20f;

    private const float CalmShare = CalmForce / FullStrainForce;

    private const float Width = 0.13f;
    private const float OutlineWidth = 0.035f;

    /// <summary>Struts thinner than this on screen, in pixels, are drawn as a plain band: outline and gloss would not show.</summary>
    private const float DetailPixels = 4f;

    /// <summary>How far past its ends a strut's band, wobble and outline can reach, in world units.</summary>
    internal static readonly Vector2 ViewMargin = new(0.5f);

    private static readonly Color Outline = Color.FromHex(0x0c0910);
    private static readonly Color Calm = Color.FromHex(0x4a3c5c);
    private static readonly Color Working = Color.FromHex(0xd9a441);
    private static readonly Color Straining = Color.FromHex(0xf0453a);
    private static readonly Color Gloss = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Preview = new(1f, 0.97f, 0.9f, 0.55f);

    // Rising in lightness as well as hue, so the strain reads for every eye and in grey.
    private static readonly Color SafeCalm = Color.FromHex(0x34406a);
    private static readonly Color SafeWorking = Color.FromHex(0x3a9fd8);
    private static readonly Color SafeStraining = Color.FromHex(0xffe04a);

    /// <summary>Strain from which the colour-safe look draws its first cross tick; each further quarter adds one.</summary>
    private const float FirstTick = 0.3f;

    private Line? lineValue;

    /// <summary>The strut this draws.</summary>
    public Line? line
    {
        get => lineValue;
        set
        {
            lineValue = value;
            if (Place != LayerPlace.None)
            {
                // The layer culls from the line's ends: it must follow the new line.
                StrutLayer.Changed();
            }
        }
    }

    private DistanceJoint2D? joint;
    private GameObject? jointEnd;
    private GameObject? startBall;
    private GooBallArt? startArt;
    private GameObject? endBall;
    private GooBallArt? endArt;
    private float rimA;
    private float rimB;
    private Line? shownOf;
    private LineRenderer? shown;
    private float strain;
    private float push;

    /// <summary>The strut's load now, smoothed: 0 idle, 1 at <see cref="FullStrainForce"/> or more.</summary>
    public float Strain => strain;

    internal override bool IsJoined => line?.lineState == Line.LineState.Activate;

    /// <summary>The line's renderer, which keeps its ends, looked up again only when the line changes.</summary>
    internal LineRenderer? Shown
    {
        get
        {
            if (!ReferenceEquals(shownOf, lineValue))
            {
                shownOf = lineValue;
                shown = lineValue?.lineRenderer;
            }
            return shown;
        }
    }

    internal override void HintParts()
    {
        // A line is about 240 bytes, its renderer 120: an object may start anywhere in a line.
        CacheHint.Load(lineValue, 4);
        CacheHint.Load(shown, 3);
        CacheHint.Load(joint);
    }

    internal override void HintFurtherParts() => CacheHint.LoadEngineJoint(joint);

    protected override void Awake()
    {
        useWorldSpace = true;
        // Nearly every strut is joined all its life: it never takes a place of its own in the frame's order.
        drawnInBatch = true;
    }

    protected override void OnEnable() => StrutLayer.Enter<StrutLayer>(this);

    protected override void OnDisable() => StrutLayer.Leave(this);

    protected override void Draw(DrawContext context)
    {
        var shown = Shown;
        if (shown is null || !shown.enabled)
        {
            return;
        }
        var start = shown.GetPosition(0);
        var end = shown.GetPosition(1);
        var a = new Vector2(start.X, start.Y);
        var b = new Vector2(end.X, end.Y);
        if (!context.InView(Vector2.Min(a, b) - ViewMargin, Vector2.Max(a, b) + ViewMargin))
        {
            return;
        }
        var along = b - a;
        var length = along.Length();
        ArtOf(line!.startPos, ref startBall, ref startArt, ref rimA);
        ArtOf(line.endPos, ref endBall, ref endArt, ref rimB);
        if (length <= (rimA + rimB) * 0.9f)
        {
            return;
        }
        var direction = along / length;
        var side = new Vector2(-direction.Y, direction.X);
        a += direction * rimA;
        b -= direction * rimB;

        if (line.lineState != Line.LineState.Activate)
        {
            NoteJoined(false);
            Band(context, a, b, side, Width * 0.38f, Width * 0.3f, 0f, Preview);
            return;
        }
        ReadLoad(a, b);
        var wobble = ArtOptions.reducedMotion || !GooBallArt.MayRing ? 0f : ((startArt?.Wobble ?? 0f) + (endArt?.Wobble ?? 0f)) * 0.5f;
        var end0 = Width * 0.62f * (1f + (0.3f * wobble));
        var waist = Width * 0.5f * (1f - (0.35f * strain * (1f - push)) + (0.3f * strain * push));
        var bend = wobble * 0.1f;
        var safe = ArtOptions.colourSafe;
        var body = strain < 0.5f
            ? Color.Lerp(safe ? SafeCalm : Calm, safe ? SafeWorking : Working, strain * 2f)
            : Color.Lerp(safe ? SafeWorking : Working, safe ? SafeStraining : Straining, (strain - 0.5f) * 2f);
        if (Width * context.PixelsPerUnit < DetailPixels)
        {
            Band(context, a, b, side, end0, waist, bend, Color.Lerp(body, Outline, 0.3f));
            return;
        }
        Band(context, a, b, side, end0 + OutlineWidth, waist + OutlineWidth, bend, Outline);
        Band(context, a, b, side, end0, waist, bend, body);
        var gloss = side * (bend + (waist * 0.45f));
        context.DrawLine(a + gloss, b + gloss, waist * 0.3f, Gloss);
        if (safe)
        {
            StrainTicks(context, a, b, side, bend, waist);
        }
    }

    /// <summary>Cross ticks at the strut's middle, one more for each quarter of strain past the first mark.</summary>
    private void StrainTicks(DrawContext context, Vector2 a, Vector2 b, Vector2 side, float bend, float waist)
    {
        if (strain < FirstTick)
        {
            return;
        }
        var ticks = Math.Min(4, 1 + (int)((strain - FirstTick) / 0.2f));
        var middle = ((a + b) * 0.5f) + (side * bend);
        var along = Vector2.Normalize(b - a) * (Width * 0.7f);
        var across = side * (waist + OutlineWidth);
        for (var i = 0; i < ticks; i++)
        {
            var at = middle + (along * (i - ((ticks - 1) * 0.5f)));
            context.DrawLine(at - across, at + across, OutlineWidth * 1.2f, Outline);
        }
    }

    /// <summary>A band from a to b, <paramref name="endHalf"/> half wide at its ends and <paramref name="waistHalf"/> in the middle.</summary>
    private static void Band(DrawContext context, Vector2 a, Vector2 b, Vector2 side, float endHalf, float waistHalf, float bend, Color color)
    {
        var m = ((a + b) * 0.5f) + (side * bend);
        Span<Vector2> upper = [a + (side * endHalf), m + (side * waistHalf), b + (side * endHalf)];
        Span<Vector2> lower = [a - (side * endHalf), m - (side * waistHalf), b - (side * endHalf)];
        context.DrawStrip(upper, lower, color);
    }

    /// <summary>Follows the joint's force, eased so one step's spike does not flicker.</summary>
    private void ReadLoad(Vector2 a, Vector2 b)
    {
        var force = Joint()?.reactionForce ?? Vector2.Zero;
        var target = Math.Clamp(((force.Length() / FullStrainForce) - CalmShare) / (1f - CalmShare), 0f, 1f);
        var ease = MathF.Min(Time.deltaTime * 8f, 1f);
        strain += (target - strain) * ease;
        // The force acts on the far ball: toward the near one is a pull, away from it a push.
        var pushing = Vector2.Dot(force, b - a) > 0f ? 1f : 0f;
        push += (pushing - push) * ease;
    }

    private DistanceJoint2D? Joint()
    {
        var end = line?.endPos;
        if (end is null)
        {
            return null;
        }
        if (ReferenceEquals(jointEnd, end) && Exists(joint))
        {
            return joint;
        }
        joint = null;
        jointEnd = end;
        var joints = line!.startPos?.GetComponent<LineManager>()?.distanceJoint;
        if (joints is null)
        {
            return null;
        }
        for (var i = 0; i < joints.Count; i++)
        {
            var candidate = joints[i];
            if (Exists(candidate) && candidate.connectedBody is { } body && ReferenceEquals(body.gameObject, end))
            {
                joint = candidate;
                break;
            }
        }
        return joint;
    }

    /// <summary>The art of a strut's end ball and how far into it the band starts, looked up again only when the end changes.</summary>
    private static void ArtOf(GameObject? ball, ref GameObject? cachedBall, ref GooBallArt? art, ref float rim)
    {
        if (!ReferenceEquals(ball, cachedBall) || ball is null)
        {
            cachedBall = ball;
            art = ball?.GetComponent<GooBallArt>();
            rim = art is null ? 0.12f : art.radius * 0.8f;
        }
    }
}
