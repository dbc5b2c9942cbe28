using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Destroys a given object when an event asks it to.</summary>
public sealed class AngleGoo : Component
{
    public GameObject? parent_;

    public void Destory_() => Destroy(parent_);
}
