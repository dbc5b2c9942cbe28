using Goo.Platform;

namespace Goo.Flow;

/// <summary>Takes a store id out of a store link.</summary>
public static class GameId
{
    /// <summary>The store-listing link with an empty id, as the Android store writes it.</summary>
    public static string androidTemplate => GameServices.Settings.StoreListingTemplate;

    public static string ID(string gamelink) => AndroidID(gamelink);

    /// <summary>Walks the link against the template and keeps what the template does not hold.</summary>
    public static string AndroidID(string gamelink)
    {
        var template = androidTemplate;
        Log.Info($"{template.Length} - {gamelink.Length}");
        var result = new System.Text.StringBuilder();
        var position = 0;
        foreach (var c in gamelink)
        {
            if (position < template.Length && c == template[position])
            {
                position++;
                continue;
            }
            result.Append(c);
        }
        return result.ToString();
    }

    public static string IOS_ID(string gamelink)
    {
        var pieces = gamelink.Split('/');
        return pieces[^1].Replace("id", "", StringComparison.Ordinal);
    }
}
