using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// Keeps a level that is no part of the campaign away from the player's own game: while it lives
/// the store is a fresh one in memory and the shared game data is the level's own, so the goo,
/// energy and progress of the player's save are neither spent nor earned. When its scene ends,
/// whichever way, the player's store and data are back.
/// </summary>
public sealed class ScratchSave : Component
{
    internal static ScratchSave? instance;

    private KeyValueStore? playerStore;
    private GameData? playerData;

    /// <summary>The player's own store, also while a scratch save stands in for it.</summary>
    public static KeyValueStore PlayerStore => Exists(instance) ? instance.playerStore! : Prefs.Store;

    protected override void Awake()
    {
        // The scene before has ended, and its scratch save with it: what stands now is the player's.
        playerStore = Prefs.Store;
        playerData = GameData.GD;
        instance = this;
        Prefs.Store = KeyValueStore.InMemory();
        GameData.GD = null;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        instance = null;
        var own = GameData.GD;
        if (Exists(own) && !ReferenceEquals(own, playerData))
        {
            Destroy(own.gameObject);
        }
        GameData.GD = playerData;
        Prefs.Store = playerStore!;
    }
}
