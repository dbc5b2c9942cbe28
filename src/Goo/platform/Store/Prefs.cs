namespace Goo.Platform;

/// <summary>
/// The game's key/value store as game code reaches it. The engine host points <see cref="Store"/>
/// at the player's save file at start-up; until then the store lives in memory only.
/// </summary>
public static class Prefs
{
    public static KeyValueStore Store { get; set; } = KeyValueStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
