/*
 * Holds three lists of callbacks that other code fills, all run through Fire; enabling schedules
 * the first by method name, and a separate half-second timer starts physics and animation.
 */
using Goo.Platform;

namespace Goo.Online;

/// <summary>Fires its bound actions a set delay after it is enabled, and at once when it is disabled.</summary>
public sealed class OnEnableScriptLeaderboard : Component
{
    public float DelayTime;
    public readonly List<Action> InvokeFunc = new();
    public readonly List<Action> InvokeDisFunc = new();
    public readonly List<Action> OnAnimCompleteEvent = new();

    protected override void OnEnable() => Invoke(nameof(InvokeStart), DelayTime);

    protected override void OnDisable()
    {
        // Drops a start still waiting, so disabling before DelayTime has passed skips InvokeFunc.
        CancelInvoke(nameof(InvokeStart));
        Fire(InvokeDisFunc);
    }

    public void InvokeStart() => Fire(InvokeFunc);

    public void OnCompleteScene() => Fire(OnAnimCompleteEvent);

    public void RigidBodyOn() => Invoke(nameof(MakeBodyDynamic), 0.5f);

    /// <summary>
    /// Destroys nothing: disabling leads to OnDisable, which runs InvokeDisFunc.
    /// </summary>
    public void DestroyObject() => enabled = false;

    public void MakeBodyDynamic()
    {
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.bodyType = RigidbodyType2D.Dynamic;
        }
        if (GetComponent<UiAnimation>() is { } animation)
        {
            animation.Play();
        }
    }

    private static void Fire(List<Action> actions)
    {
        // Runs in list order; an action that changes this same list makes the loop throw.
        foreach (var action in actions)
        {
            action();
        }
    }
}
