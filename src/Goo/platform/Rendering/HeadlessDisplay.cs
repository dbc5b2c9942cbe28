namespace Goo.Platform;

/// <summary>The display of a run without a window: it keeps what it is asked for, so the same game code runs headless.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    private bool fullScreen;

    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value)
            {
                return;
            }
            fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    public (int Width, int Height) MonitorSize => (1920, 1080);

    /// <summary>The windowed size last asked for.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (NullRenderer.Width, NullRenderer.Height);

    public event Action<bool>? FullScreenChanged;

    public void SetWindowSize(int width, int height) => WindowSize = (width, height);
}
