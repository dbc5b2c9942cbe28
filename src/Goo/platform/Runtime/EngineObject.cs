using System.Diagnostics.CodeAnalysis;

namespace Goo.Platform;

/// <summary>
/// Base of everything the engine can destroy. Destruction is deferred to the end of the frame;
/// from then on the object reads as absent through <see cref="IsAlive"/> and <see cref="Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>Creation order, used wherever a stable order is needed (queries, drawing ties).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    public string name = "";

    internal bool Destroyed { get; set; }

    internal bool DestroyRequested { get; set; }

    public bool IsAlive() => !Destroyed;

    public static bool Exists([NotNullWhen(true)] EngineObject? target) => target is not null && !target.Destroyed;

    /// <summary>Destroys a game object or a component at the end of this frame, or after a delay.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!Exists(target))
        {
            return;
        }
        Engine.Current.RequestDestroy(target, delay);
    }

    public override string ToString() => name;
}
