/*
 * Draws a dark line from its own object to another, reading both positions at draw time so the
 * line follows the moving bodies, and draws nothing while the other end is unset or destroyed.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>Draws the sandbox chain's links between neighbouring balls.</summary>
public sealed class JointLine : CustomRenderer
{
    public Transform? other;

    protected override void Awake()
    {
        useWorldSpace = true;
        sortingOrder = -1;
    }

    protected override void Draw(DrawContext context)
    {
        if (other is null || !Exists(other.gameObject))
        {
            return;
        }
        var a = transform.position;
        var b = other.position;
        context.DrawLine(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 0.08f, Color.FromHex(0x0f0f17), true);
    }
}
