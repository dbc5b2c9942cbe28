namespace Goo.Platform;

/// <summary>What an engine is built with: its scenes, seed, and the host's renderer, input, audio and display.</summary>
public sealed class EngineOptions
{
    public SceneList Scenes { get; init; } = new();

    public int Seed { get; init; }

    /// <summary>No window: the null renderer, fixed 1/60 s frames.</summary>
    public bool Headless { get; init; } = true;

    public IRenderer Renderer { get; init; } = new NullRenderer();

    public IInputSource InputSource { get; init; } = new ScriptedInput();

    public IAudioOutput Audio { get; init; } = new SilentAudio();

    /// <summary>Full screen and the window's size: the window, or a stand-in that only remembers.</summary>
    public IDisplay Display { get; init; } = new HeadlessDisplay();
}
