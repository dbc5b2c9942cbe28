using Goo.Platform;

namespace Goo.Flow;

/// <summary>Marks the menu's level selection panel.</summary>
public sealed class LevelSelection : Component
{
}
