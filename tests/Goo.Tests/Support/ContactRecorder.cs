using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Records every contact hook it hears, and can run an action from inside one.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Triggers { get; } = new();

    public List<Collision2D> Collisions { get; } = new();

    public Action? OnAnyContact { get; set; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Triggers.Add(other.name);
        OnAnyContact?.Invoke();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions.Add(collision);
        OnAnyContact?.Invoke();
    }
}
