using Goo.Flow;
using Goo.Platform;

namespace Goo.Editor;

/// <summary>
/// Keeps a play-test away from the player's own game: while it lives the store is a fresh one in
/// memory (as a replay's scratch save is) and the shared game data is the play-test's own, so
/// the goo, energy and progress of the player's save are neither spent nor earned. Whichever
/// way the play-test scene ends, its end puts the player's store and data back.
/// </summary>
public sealed class PlayTestSandbox : Component
{
    private KeyValueStore? playerStore;
    private GameData? playerData;
    private bool entered;

    /// <summary>The player's store while a play-test holds the real one aside, else the store in use.</summary>
    public static KeyValueStore PlayerStore => Active?.playerStore ?? Prefs.Store;

    private static PlayTestSandbox? Active { get; set; }

    protected override void Awake()
    {
        if (Exists(Active))
        {
            // A play-test restarted in place: the player's things are held aside already.
            playerStore = Active!.playerStore;
            playerData = Active.playerData;
            Active.entered = false;
        }
        else
        {
            playerStore = Prefs.Store;
            playerData = GameData.GD;
        }
        Active = this;
        entered = true;
        Prefs.Store = KeyValueStore.InMemory();
        GameData.GD = null;
    }

    protected override void OnDestroy()
    {
        if (!entered)
        {
            return;
        }
        entered = false;
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
        var own = GameData.GD;
        if (Exists(own) && !ReferenceEquals(own, playerData))
        {
            Destroy(own!.gameObject);
        }
        GameData.GD = playerData;
        if (playerStore is not null)
        {
            Prefs.Store = playerStore;
        }
    }
}
