using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Short messages at the bottom of the window ("Copied to the clipboard…"): a toast shows at once,
/// stays for about two seconds and fades out, on unscaled time. A new toast replaces the one on
/// screen. While a popup is open the toast moves clear of its window (below it, else above it),
/// so it never hides the popup's text or buttons. It never takes the pointer, and lives across
/// scene loads.
/// </summary>
public sealed class ToastOverlay : Component
{
    public const int SortingOrder = int.MaxValue;
    public const float HoldSeconds = 1.6f;
    public const float FadeSeconds = 0.4f;

    private const float Height = 96f;
    private const float RestingY = 230f;
    private const float Gap = 16f;

    private static ToastOverlay? current;

    private UiCanvas canvas = null!;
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
        overlay.canvas = canvas;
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
        Place();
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
            return;
        }
        Place();
    }

    private void Place()
    {
        var y = ClearOf(UiSystem.Current.TopPopup?.window);
        if (toast.anchoredPosition.Y != y)
        {
            toast.anchoredPosition = new Vector2(0f, y);
        }
    }

    /// <summary>
    /// Where the toast's centre goes, in units up from the bottom: its resting place unless that
    /// touches the window, else the nearest place below the window, else above it, else at the
    /// top of the screen.
    /// </summary>
    private float ClearOf(UiRect? window)
    {
        if (window is null || !window.gameObject.activeInHierarchy)
        {
            return RestingY;
        }
        var scale = canvas.scaleFactor;
        var (min, max) = window.ScreenBounds();
        var below = min.Y / scale;
        var above = max.Y / scale;
        var top = Screen.height / scale;
        var half = Height * 0.5f;
        var under = MathF.Min(RestingY, below - Gap - half);
        if (under - half >= Gap)
        {
            return under;
        }
        var over = above + Gap + half;
        if (over + half <= top - Gap)
        {
            return over;
        }
        // A window as tall as the screen: over its title, clear of the buttons along its foot.
        return top - Gap - half;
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
        var pill = UiFactory.Panel(root, "Toast", UiAnchors.Bottom, new Vector2(0f, RestingY), new Vector2(1100f, Height), UiTheme.Inset.WithAlpha(0.94f));
        pill.cornerRadius = 48f;
        pill.raycastTarget = false;
        pill.outlineColor = UiTheme.Accent;
        toast = pill.GetComponent<UiRect>()!;
        message = UiFactory.Label(toast, "Message", "", UiTheme.BodySize, UiAnchors.Center, Vector2.Zero, new Vector2(1040f, 90f));
        message.wrap = true;
        toast.gameObject.SetActive(false);
    }
}
