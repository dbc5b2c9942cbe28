using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Listens for solid contacts on a ball and deliberately does nothing with them.</summary>
public sealed class CollisionDetect_Point : Component
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
    }
}
