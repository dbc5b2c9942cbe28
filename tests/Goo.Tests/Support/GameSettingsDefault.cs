using System.Runtime.CompilerServices;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Support;

internal static class GameSettingsDefault
{
    /// <summary>Tests play the game as the host starts it: with the game's own setting defaults.</summary>
    [ModuleInitializer]
    internal static void UseTheGames() => GameServices.Settings = new GameSettings(GooIdentity.Game.Settings);
}
