using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// Progress in the player's own levels, kept under keys of their own so that it never touches the
/// campaign's: a level counts as completed once it has been won, by its file name.
/// </summary>
public static class MyLevelProgress
{
    public const string KeyPrefix = "MyLevelCompleted:";

    public static bool IsCompleted(string fileName) => Prefs.GetInt(KeyPrefix + fileName, 0) == 1;

    /// <summary>Stores the win in <paramref name="store"/> (the player's own, also while a level plays on a scratch save) and saves it at once.</summary>
    public static void MarkCompleted(KeyValueStore store, string fileName)
    {
        store.SetInt(KeyPrefix + fileName, 1);
        store.Save();
    }
}
