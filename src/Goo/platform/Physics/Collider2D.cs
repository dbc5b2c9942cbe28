namespace Goo.Platform;

public abstract class Collider2D : Component
{
}
