/*
 * Counts balls into the goal and ends the level. OnEnable takes the current stock as a baseline
 * and starts StartCounter, which waits for the queen and then ticks once a second. UpdateCounter
 * changes the same counter and remainingGoo between ticks, and the countdown stops when either
 * reaches zero.
 */
using System.Collections;
using System.Globalization;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The goal counter: shown when the structure reaches the goal, it counts arriving balls and, once
/// the queen is in, runs a countdown that completes the level.
/// </summary>
public sealed class LevelCounter : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public UiLabel? reachedGoo;
    public int counter = 10;
    public int remainingGoo;
    public int gooOnEnable;
    public int sleepingGoo;

    protected override void OnEnable()
    {
        var data = GameData.GD;
        if (!Exists(data))
        {
            return;
        }
        // Added only to the number shown; totalReachedGoo, which LevelCompleted turns into the
        // stock, leaves it out.
        sleepingGoo = data.GooInLevelAt(data.currentLevel + 1);
        ShowReached(data);
        remainingGoo = gooOnEnable = data.totalBlackGoo;
        data.isSturctureAttachedToEndPoint = true;
        StartCoroutine(StartCounter());
    }

    public IEnumerator StartCounter()
    {
        var data = GameData.GD!;
        while (!data.isQueenSave && IsStarted())
        {
            yield return null;
        }
        while (counter >= 1 && remainingGoo != 0)
        {
            yield return OneSecond;
            counter--;
            // Carries over stock changes since the last tick: if the stock went from 12 to 10,
            // remainingGoo drops by 2 and 10 becomes the next baseline.
            remainingGoo += data.totalBlackGoo - gooOnEnable;
            gooOnEnable = data.totalBlackGoo;
        }
        // The state can change during the waits; a level no longer in Started is not completed
        // here.
        if (IsStarted())
        {
            GameManager.GM!.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
            gameObject.SetActive(false);
        }
    }

    public void UpdateCounter()
    {
        var data = GameData.GD;
        remainingGoo--;
        // An arrival adds a second to the countdown, up to 40.
        counter = Math.Clamp(counter + 1, 0, 40);
        if (Exists(data))
        {
            data.totalReachedGoo++;
            ShowReached(data);
        }
    }

    private void ShowReached(GameData data)
    {
        if (reachedGoo is not null)
        {
            reachedGoo.text = (sleepingGoo + data.totalReachedGoo).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static bool IsStarted() => Exists(GameManager.GM) && GameManager.GM.gameState == GameManager.GameState.Started;
}
