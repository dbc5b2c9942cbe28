using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// A level start costs energy when the player asks for it, and the level opens a moment later,
/// after the spend animation and the loading scene. Until the level has started, the spend waits
/// in the store beside the energy it took, written in the same frame, so a kill in between gives
/// it back when the counters are next loaded instead of losing it.
/// </summary>
public static class LevelStartSpend
{
    public const string Key = "EnergyForLevelStart";

    public static void Spend(GameData data, int amount)
    {
        data.currEnergy -= amount;
        Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
        Prefs.SetInt(Key, Stock.Plus(Waiting(), amount));
    }

    /// <summary>The level the energy was spent on has started: the spend is done.</summary>
    public static void LevelStarted()
    {
        if (Prefs.HasKey(Key))
        {
            Prefs.DeleteKey(Key);
        }
    }

    /// <summary>Gives back energy spent on a level start that never came (the game was killed, or left for the menu first).</summary>
    public static void GiveBackUnstarted(GameData data)
    {
        if (!Prefs.HasKey(Key))
        {
            return;
        }
        var waiting = Waiting();
        // More than a full bar was never spent on one start: a damaged save gives back at most that.
        var back = Math.Clamp(waiting, 0, Math.Max(0, data.totalEnergyRange));
        if (back != waiting)
        {
            Log.Warning($"stored energy for a level start is {waiting}; giving back {back}");
        }
        data.currEnergy = Stock.Plus(data.currEnergy, back);
        Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
        Prefs.DeleteKey(Key);
        Log.Info($"energy spent on a level that did not start comes back: {back}, energy {data.currEnergy}");
    }

    private static int Waiting() => Prefs.GetInt(Key, 0);
}
