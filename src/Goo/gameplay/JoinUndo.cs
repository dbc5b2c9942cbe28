using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Takes back the level's most recent join: its joints and struts go, the ball goes back out on a
/// spawn ball and the black goo it cost returns to the stock. Only the last join can be taken
/// back, once, while the level is being built and before any walker has set foot on it; every
/// refusal says why on the level's cue.
/// </summary>
public sealed class JoinUndo : Component
{
    public const string NothingToUndo = "Nothing to undo";
    public const string NotBuilding = "Undo works while you build";
    public const string LetGoFirst = "Let go of the ball first";
    public const string GoalReached = "The goal is reached: that ball stays";
    public const string Broken = "That ball is no longer in the structure";
    public const string WalkedOn = "Goo has walked on it: it stays";

    public static JoinUndo? instance;

    private JoinRecord? last;

    protected override void Awake() => instance = this;

    /// <summary>Makes <paramref name="join"/> the one an undo takes back.</summary>
    public static void Remember(JoinRecord join)
    {
        if (Exists(instance))
        {
            instance.last = join;
        }
    }

    /// <summary>A walker sets off along a strut to or from <paramref name="ball"/>: if that is the last join's ball, it stays.</summary>
    public static void NoteWalkedOnto(GameObject? ball)
    {
        if (ball is not null && Exists(instance) && instance.last is { } join && Exists(join.Ball) && join.Ball.gameObject == ball)
        {
            join.WalkedOnto = true;
        }
    }

    /// <summary>The undo button and Ctrl+Z of the live level, if there is one.</summary>
    public static void UndoIfAlive()
    {
        if (Exists(instance))
        {
            instance.UndoLastJoin();
        }
    }

    /// <summary>Takes back the last join; false, with the reason shown, when it cannot be.</summary>
    public bool UndoLastJoin()
    {
        var refusal = Refusal();
        if (refusal is not null)
        {
            Log.Info($"undo refused: {refusal}");
            LevelCue.ShowIfAlive(refusal);
            return false;
        }
        var join = last!;
        last = null;
        join.TakeApart();
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo = Stock.Plus(data.totalBlackGoo, join.GooPaid);
        }
        CanvasManager.UpdateGooIfAlive();
        var ball = join.Ball;
        if (GameManager.Spawner is { } spawner)
        {
            spawner.TurnBackWalkersHeadingFor(ball.gameObject);
            spawner.SendOutAgain(ball);
        }
        else
        {
            ball.PointStateManager(Point.PointState.None);
        }
        Log.Info($"undo: ball taken back, black goo {(Exists(data) ? data.totalBlackGoo : 0)}");
        SoundManager.PlayIfAlive(static s => s.ReleaseSound(1.0f));
        return true;
    }

    private string? Refusal()
    {
        var manager = GameManager.GM;
        if (!Exists(manager) || manager.gameState != GameManager.GameState.Started)
        {
            return NotBuilding;
        }
        if (last is null)
        {
            return NothingToUndo;
        }
        if (IsBallInHand(manager))
        {
            return LetGoFirst;
        }
        if (last.ReachedGoal)
        {
            return GoalReached;
        }
        if (!last.IsIntact())
        {
            return Broken;
        }
        return last.WalkedOnto ? WalkedOn : null;
    }

    /// <summary>A ball is held, or was let go and its join is still being decided: the structure is about to change.</summary>
    private static bool IsBallInHand(GameManager manager)
    {
        if (manager.IsDragging)
        {
            return true;
        }
        if (GameManager.Spawner is not { } spawner)
        {
            return false;
        }
        foreach (var ball in spawner.allGoo)
        {
            if (Exists(ball) && ball.pointState is Point.PointState.Hold or Point.PointState.Released)
            {
                return true;
            }
        }
        return false;
    }
}
