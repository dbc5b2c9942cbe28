using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// Uploads the player record (the linked wallet's gamer tag and e-mail) to the realtime database,
/// one document per gamer tag, so a later link with the same tag replaces it. The upload goes with
/// the player's session and its answer is not awaited: a failure leaves the wallet link as it is.
/// </summary>
public sealed class FireBaseDatabaseController : Component
{
    public static FireBaseDatabaseController? instance;

    // The first live one stays: a copy built by a later menu, about to give way, must not take its place.
    protected override void Start()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    public void PostToDatabase(string gamerTag, string email)
    {
        var root = GameServices.Settings.DatabaseRoot;
        if (root.Length == 0 || gamerTag.Length == 0)
        {
            return;
        }
        var url = root + Uri.EscapeDataString(gamerTag) + ".json";
        GameServices.Backend.PutDocument(url, JsonText.Write(new User(gamerTag, email)), () => { }, _ => { });
    }
}
