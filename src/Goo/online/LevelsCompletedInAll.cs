using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The number of levels the player has completed in all, replays included; unlike the level
/// cycle's counter it never resets. It is the score the leaderboard ranks players by.
/// </summary>
public static class LevelsCompletedInAll
{
    public const string Key = "LevelsCompletedInAll";

    public static int Count => Prefs.GetInt(Key, 0);

    /// <summary>Counts one more completed level and returns the new total.</summary>
    public static int Add()
    {
        var total = Count + 1;
        Prefs.SetInt(Key, total);
        return total;
    }
}
