using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// The level-complete party, drawn over the screen: confetti falls over everything and the queen
/// pops up in the free middle of the completed panel for a little dance until the scene ends.
/// </summary>
public sealed class CelebrationArt : CustomRenderer
{
    private const int Pieces = 90;
    private const float ConfettiLength = 4.5f;

    private static readonly Color[] Palette =
    [
        Color.FromHex(0xffd166), Color.FromHex(0xef476f), Color.FromHex(0x06d6a0),
        Color.FromHex(0x73c2fb), Color.FromHex(0xc77dff), Color.FromHex(0xfff3e0),
    ];

    private readonly Vector2[] start = new Vector2[Pieces];
    private readonly float[] fall = new float[Pieces];
    private readonly float[] spin = new float[Pieces];
    private readonly float[] sway = new float[Pieces];
    private float wonAt = -1f;

    /// <summary>Where she dances: below the panel's centre, between its message and its buttons (reference pixels).</summary>
    private const float DanceBelowCentre = 55f;

    protected override void Awake()
    {
        screenSpace = true;
        sortingOrder = 1000;
        // Its own generator: the party must not shift the game's random draws, so replays stay exact.
        var random = new Random(7);
        for (var i = 0; i < Pieces; i++)
        {
            start[i] = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            fall[i] = 0.25f + (0.2f * (float)random.NextDouble());
            spin[i] = 200f + (400f * (float)random.NextDouble());
            sway[i] = (float)random.NextDouble() * MathF.Tau;
        }
    }

    protected override void Draw(DrawContext context)
    {
        var manager = GameManager.GM;
        var won = Exists(manager) && manager.gameState == GameManager.GameState.LevelCompleted;
        if (wonAt < 0f)
        {
            if (!won)
            {
                return;
            }
            wonAt = Time.unscaledTime;
        }
        var age = Time.unscaledTime - wonAt;
        var scale = MathF.Min(Screen.width / 1920f, Screen.height / 1080f);
        if (PanelShown())
        {
            Dance(context, new Vector2(Screen.width * 0.5f, (Screen.height * 0.5f) - (DanceBelowCentre * scale)), 70f * scale, age);
        }
        if (age < ConfettiLength)
        {
            Confetti(context, age, scale);
        }
    }

    private static bool PanelShown() =>
        CanvasManager.CM?.levelCompleted is { } panel && Exists(panel) && panel.gameObject.activeInHierarchy;

    /// <summary>Pieces drop from above the view with a flutter, each a spinning, flipping strip.</summary>
    private void Confetti(DrawContext ctx, float age, float scale)
    {
        float width = Screen.width;
        float height = Screen.height;
        var top = height;
        var fade = MathF.Min(1f, (ConfettiLength - age) * 2f);
        var size = 18f * scale;
        // Reduced motion: a third of the pieces, falling and fluttering at a gentler pace.
        var calm = ArtOptions.reducedMotion;
        var pace = ArtOptions.MotionScale;
        for (var i = 0; i < Pieces; i += calm ? 3 : 1)
        {
            var x = (start[i].X * width) + (MathF.Sin((age * 3f * pace) + sway[i]) * size * 3f);
            var y = top + (start[i].Y * height * 0.6f) - (age * fall[i] * height * (calm ? 0.6f : 1f));
            var flip = MathF.Abs(MathF.Cos((age * 5f * pace) + sway[i]));
            var color = Palette[i % Palette.Length];
            ctx.PushTransform(new Vector2(x, y), age * spin[i] * pace);
            ctx.DrawRect(Vector2.Zero, new Vector2(size * 1.6f, size * (0.3f + (0.7f * flip))), new Color(color.r, color.g, color.b, fade));
            ctx.PopTransform();
        }
    }

    /// <summary>She pops up, then hops and sways with her eyes shut in joy; sparkles ring her.</summary>
    private static void Dance(DrawContext ctx, Vector2 centre, float size, float age)
    {
        var rise = MathF.Min(age / 0.4f, 1f);
        var hop = MathF.Abs(MathF.Sin(age * 5f)) * 0.35f * size * rise;
        var at = centre + new Vector2(0f, hop - (size * 0.3f));
        var tilt = MathF.Sin(age * 2.5f) * 14f * rise;
        var squash = 1f - (0.12f * MathF.Cos(age * 10f) * rise);
        var r = size * 0.6f * rise;
        ctx.PushTransform(at, tilt);
        ctx.PushTransform(new Matrix3x2(1f / squash, 0f, 0f, squash, 0f, 0f));
        QueenArt.DrawQueen(ctx, r);
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = new Vector2(side * r * 0.3f, r * 0.05f);
            ctx.DrawArc(eye, r * 0.12f, r * 0.07f, 20f, 140f, Color.FromHex(0x121016));
        }
        ctx.DrawArc(new Vector2(0f, -r * 0.2f), r * 0.22f, r * 0.07f, 200f, 140f, Color.FromHex(0x121016));
        ctx.PopTransform();
        for (var i = 0; i < 6; i++)
        {
            var a = (age * 2f) + (i * (MathF.Tau / 6f));
            var twinkle = 0.5f + (0.5f * MathF.Sin((age * 9f) + i));
            ctx.DrawCircle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 2f, r * 0.08f * twinkle * rise, new Color(1f, 0.95f, 0.6f, twinkle));
        }
        ctx.PopTransform();
    }
}
