/*
 * Shows a smoothed frame rate, the body and collider counts and a hint line in screen space.
 * Update feeds the running frame time, and Draw writes the text piece by piece into one reused
 * buffer. Each piece starts where the last one ended, so length must grow after every write.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The sandbox's corner readout: frame rate and physics counts, formatted without allocating.</summary>
public sealed class SandboxReadout : CustomRenderer
{
    private readonly char[] buffer = new char[96];
    private float smoothedFrame = 1f / 60f;

    protected override void Awake()
    {
        screenSpace = true;
        sortingOrder = 100;
    }

    protected override void Update()
    {
        if (Time.unscaledDeltaTime > 0f)
        {
            // Moves a tenth of the way to the newest frame time: from 1/60 s, a single 0.1 s frame
            // gives 0.025 s, so a hitch reads as 40 fps rather than 10.
            smoothedFrame += (Time.unscaledDeltaTime - smoothedFrame) * 0.1f;
        }
    }

    protected override void Draw(DrawContext context)
    {
        var physics = Engine.Current.Physics;
        var fps = smoothedFrame > 0f ? 1f / smoothedFrame : 0f;
        var length = 0;
        Append("fps ", ref length);
        fps.TryFormat(buffer.AsSpan(length), out var written, "0", System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        Append("   bodies ", ref length);
        physics.BodyCount.TryFormat(buffer.AsSpan(length), out written, default, System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        Append("   colliders ", ref length);
        physics.ColliderCount.TryFormat(buffer.AsSpan(length), out written, default, System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        // Everything below scales with the screen: at 1080 high the size is 36 and the text is
        // placed at (28.8, 1036.8).
        var size = Screen.height / 30f;
        var at = new Vector2(size * 0.8f, Screen.height - (size * 1.2f));
        context.DrawRoundedRect(at + new Vector2(size * 8.5f, 0f), new Vector2(size * 18f, size * 1.7f), size * 0.5f, new Color(0f, 0f, 0f, 0.45f));
        context.DrawText(buffer.AsSpan(0, length), at, size, Color.white, TextAlignment.Left);
        context.DrawText("drag the balls; drop them in the zone", at - new Vector2(0f, size * 1.6f), size * 0.7f, new Color(1f, 1f, 1f, 0.7f), TextAlignment.Left, bold: false);
    }

    private void Append(string text, ref int length)
    {
        // CopyTo throws when the rest of the buffer is too short; the three captions take 27 of
        // its 96 characters.
        text.AsSpan().CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }
}
