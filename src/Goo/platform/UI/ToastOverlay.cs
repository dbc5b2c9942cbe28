using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Short messages at the bottom of the window ("Copied to the clipboard…"): a toast shows at once,
/// stays for about two seconds and fades out, on unscaled time. A new toast replaces the one on
/// screen. It never takes the pointer, and lives across scene loads.
/// </summary>
public sealed class ToastOverlay : Component
{
    public const int SortingOrder = int.MaxValue;
    public const float HoldSeconds = 1.6f;
    public const float FadeSeconds = 0.4f;

    private static ToastOverlay? current;

    private UiRect toast = null!;
    private UiLabel message = null!;
    private ClipboardShare? share;
    private float age;

    /// <summary>Makes the overlay; with a share service, every share's toast shows here.</summary>
    public static ToastOverlay Create(ClipboardShare? share = null)
    {
        var canvas = UiFactory.Canvas("Toast Overlay", SortingOrder);
        canvas.overlay = true;
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var overlay = canvas.gameObject.AddComponent<ToastOverlay>();
        overlay.Build(canvas.Root);
        current = overlay;
        if (share is not null)
        {
            overlay.share = share;
            share.ToastRequested += overlay.Show;
        }
        return overlay;
    }

    public bool IsShowing => toast.gameObject.activeSelf;

    public string Message => message.text;

    /// <summary>Shows a toast on the run's overlay; without one (a bare test) only the log has it.</summary>
    public static void Post(string text)
    {
        if (Exists(current))
        {
            current.Show(text);
        }
    }

    public void Show(string text)
    {
        message.text = text;
        age = 0f;
        toast.alpha = 1f;
        toast.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!toast.gameObject.activeSelf)
        {
            return;
        }
        age += Time.unscaledDeltaTime;
        toast.alpha = Math.Clamp(1f - ((age - HoldSeconds) / FadeSeconds), 0f, 1f);
        if (age >= HoldSeconds + FadeSeconds)
        {
            toast.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (share is not null)
        {
            share.ToastRequested -= Show;
        }
    }

    private void Build(UiRect root)
    {
        var pill = UiFactory.Panel(root, "Toast", UiAnchors.Bottom, new Vector2(0f, 230f), new Vector2(1100f, 96f), UiTheme.Inset.WithAlpha(0.94f));
        pill.cornerRadius = 48f;
        pill.raycastTarget = false;
        pill.outlineColor = UiTheme.Accent;
        toast = pill.GetComponent<UiRect>()!;
        message = UiFactory.Label(toast, "Message", "", UiTheme.BodySize, UiAnchors.Center, Vector2.Zero, new Vector2(1040f, 90f));
        message.wrap = true;
        toast.gameObject.SetActive(false);
    }
}
