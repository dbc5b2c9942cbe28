namespace Goo.Platform;

/// <summary>The physics world of one engine.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
