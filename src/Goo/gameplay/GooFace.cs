using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Marks a ball's face.</summary>
public sealed class GooFace : Component
{
}
