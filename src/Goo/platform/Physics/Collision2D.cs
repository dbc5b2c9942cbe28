namespace Goo.Platform;

public sealed class Collision2D
{
}
