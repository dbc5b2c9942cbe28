namespace Goo.Platform;

/// <summary>
/// The window and what hangs on it for one run: renderer, sound and the player's mouse and keys.
/// A headless run keeps none of them and plays silent. Closed in the reverse order of opening.
/// </summary>
internal sealed class WindowDevices : IDisposable
{
    public RaylibWindow? Window { get; private set; }

    public RaylibRenderer? Renderer { get; private set; }

    public IAudioOutput Audio { get; private set; } = new SilentAudio();

    /// <summary>The window's mouse and keys; none when a tool drives the game.</summary>
    public RaylibInput? Input { get; private set; }

    /// <summary>Throws <see cref="InvalidOperationException"/> when the machine has no window to give.</summary>
    public void Open(string title, bool playerInput)
    {
        var antialiasing = Prefs.GetInt(RaylibWindow.AntialiasingKey, 1) != 0;
        Window = new RaylibWindow(title, antialiasing: antialiasing);
        Log.Info($"window: antialiasing {(antialiasing ? "on" : "off")}");
        Renderer = new RaylibRenderer(Window);
        Audio = new StartingAudio(RaylibAudio.OpenOrSilent);
        if (playerInput)
        {
            Input = new RaylibInput();
        }
    }

    public void Dispose()
    {
        (Audio as IDisposable)?.Dispose();
        Input?.Dispose();
        Renderer?.Dispose();
        Window?.Dispose();
    }
}
