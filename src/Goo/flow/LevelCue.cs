using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// A short message on the level's canvas, under the title (why an undo was refused): it shows at
/// once, stays for a moment and fades, on unscaled time, so it also fades while the game is paused.
/// A new message replaces the one on screen.
/// </summary>
public sealed class LevelCue : Component
{
    public const float HoldSeconds = 1.6f;
    public const float FadeSeconds = 0.4f;

    public static LevelCue? instance;

    public UiRect? pill;
    public UiLabel? message;

    private float age;

    public bool IsShowing => pill is not null && pill.gameObject.activeSelf;

    public string Message => message?.text ?? "";

    protected override void Awake() => instance = this;

    /// <summary>Shows <paramref name="text"/> on the live level's cue, if there is one.</summary>
    public static void ShowIfAlive(string text)
    {
        if (Exists(instance))
        {
            instance.Show(text);
        }
    }

    public void Show(string text)
    {
        if (pill is null || message is null)
        {
            return;
        }
        message.text = text;
        age = 0f;
        pill.alpha = 1f;
        pill.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        age += Time.unscaledDeltaTime;
        pill!.alpha = Math.Clamp(1f - ((age - HoldSeconds) / FadeSeconds), 0f, 1f);
        if (age >= HoldSeconds + FadeSeconds)
        {
            pill.gameObject.SetActive(false);
        }
    }
}
