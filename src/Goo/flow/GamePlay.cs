using Goo.Platform;

namespace Goo.Flow;

/// <summary>Marks the level's play panel.</summary>
public sealed class GamePlay : Component
{
}
