/*
 * Fills the leaderboard labels through two chained backend requests. GetTopPlayers asks for the
 * top rows; the handler of that answer writes them and then asks for the player's own entry, which
 * a second handler writes. A failed request is only logged, so the labels keep their text, and if
 * the first one fails the second is not sent.
 */
using System.Globalization;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// Fills the leaderboard panel: the top ten by the score statistic with rank, name and score, the
/// winner caption, and the player's own row once the top table has arrived.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const int TopCount = 10;

    public static LeaderboardManager? instance;

    public UiLabel? WinnerTxt;
    public UiLabel? URankTxt;
    public UiLabel? UNameTxt;
    public UiLabel? UScoreTxt;
    public UiLabel[] RankTxt = [];
    public UiLabel[] NameTxt = [];
    public UiLabel[] ScoreTxt = [];

    // The board lives with the online controller; a copy built by a later menu gives way to it.
    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    public void GetTopPlayers() =>
        GameServices.Backend.GetLeaderboard(PlayfabGameController.ScoreStatistic, 0, TopCount, OnLeaderboardReceived, OnError);

    public void OnLeaderboardReceived(IReadOnlyList<LeaderboardEntry> entries)
    {
        // The smallest of the four counts bounds the loop, so a short answer or label arrays of
        // unequal length cannot index out of range: 10 entries with 8 name labels fill 8 rows.
        // Labels past that count keep their earlier text.
        var rows = Math.Min(entries.Count, Math.Min(RankTxt.Length, Math.Min(NameTxt.Length, ScoreTxt.Length)));
        for (var i = 0; i < rows; i++)
        {
            RankTxt[i].text = Rank(entries[i].Position);
            NameTxt[i].text = ShownName.Clean(entries[i].DisplayName, ShownName.DisplayNameLength);
            ScoreTxt[i].text = entries[i].StatValue.ToString(CultureInfo.InvariantCulture);
        }
        // Copies the first row's label, not the entry, so this must follow the loop to show the
        // new cleaned name.
        if (WinnerTxt is not null && NameTxt.Length > 0)
        {
            WinnerTxt.text = NameTxt[0].text;
        }
        GetPlayerLeaderboardData();
    }

    public void OnError(BackendError error) => Log.Error("Failed to retrieve leaderboard: " + error.ErrorReport);

    public void GetPlayerLeaderboardData() =>
        GameServices.Backend.GetLeaderboardAroundPlayer(PlayfabGameController.ScoreStatistic, 1, OnLeaderboardDataReceived, OnErrorad);

    public void OnLeaderboardDataReceived(IReadOnlyList<LeaderboardEntry> entries)
    {
        if (entries.Count == 0)
        {
            Log.Info("Player data not found in the leaderboard");
            return;
        }
        // Only one entry was asked for, so the first is taken as the player's.
        var own = entries[0];
        // A score of zero or less leaves the player's labels as they were.
        if (own.StatValue > 0)
        {
            SetText(URankTxt, Rank(own.Position));
            SetText(UNameTxt, ShownName.Clean(own.DisplayName, ShownName.DisplayNameLength));
            SetText(UScoreTxt, own.StatValue.ToString(CultureInfo.InvariantCulture));
        }
        Log.Error($"Position: {own.Position}, Name: {own.DisplayName}, Score: {own.StatValue}");
    }

    public void OnErrorad(BackendError error) => Log.Error("Failed to retrieve player leaderboard data: " + error.ErrorReport);

    /// <summary>
    /// Positions count from zero, so position 0 gives "1.".
    /// </summary>
    private static string Rank(int position) => (position + 1).ToString(CultureInfo.InvariantCulture) + ".";

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
