using System.Globalization;
using System.Text;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The sats credits the backend has not confirmed yet, kept in the save until it does: a level won
/// offline, an answer lost to a timeout or a game killed mid-call is sent again later under the same
/// id, and the backend pays each id once. A credit goes from the list only when the backend has
/// answered it.
/// </summary>
public static class PendingCredits
{
    public const string Key = "PendingSats";

    /// <summary>One unconfirmed credit: the id the backend knows it by, and its sats.</summary>
    public readonly record struct Credit(string Id, int Amount);

    /// <summary>The credits waiting, oldest first; entries a damaged save made unreadable are left out with a warning.</summary>
    public static IReadOnlyList<Credit> All
    {
        get
        {
            var credits = Read(Prefs.GetString(Key), out var damaged);
            if (damaged)
            {
                // Said once: the readable credits are written back without the rest.
                Log.Warning($"stored key '{Key}' holds unreadable credits; they are left out");
                Write(credits);
            }
            return credits;
        }
    }

    /// <summary>Keeps a new credit of <paramref name="amount"/> and writes the save at once, before anything is sent.</summary>
    public static Credit Add(int amount)
    {
        var credit = new Credit(Guid.NewGuid().ToString("N"), amount);
        Write([.. All, credit]);
        return credit;
    }

    /// <summary>Forgets a credit the backend has answered.</summary>
    public static void Remove(string id)
    {
        var kept = All.Where(c => c.Id != id).ToArray();
        Write(kept);
    }

    private static void Write(Credit[] credits)
    {
        if (credits.Length == 0)
        {
            Prefs.DeleteKey(Key);
        }
        else
        {
            var text = new StringBuilder();
            foreach (var credit in credits)
            {
                text.Append(text.Length == 0 ? "" : ",").Append(credit.Id).Append('=').Append(credit.Amount.ToString(CultureInfo.InvariantCulture));
            }
            Prefs.SetString(Key, text.ToString());
        }
        Prefs.Save();
    }

    private static Credit[] Read(string text, out bool damaged)
    {
        damaged = false;
        if (text.Length == 0)
        {
            return [];
        }
        var credits = new List<Credit>();
        foreach (var entry in text.Split(','))
        {
            var split = entry.IndexOf('=');
            if (split > 0 && IsId(entry[..split])
                && int.TryParse(entry[(split + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount > 0
                && credits.All(c => c.Id != entry[..split]))
            {
                credits.Add(new Credit(entry[..split], amount));
            }
            else
            {
                damaged = true;
            }
        }
        return credits.ToArray();
    }

    private static bool IsId(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
