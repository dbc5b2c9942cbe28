using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

/// <summary>A headless engine (1280×720, so one canvas unit is 2/3 of a pixel) with a scripted pointer and one canvas.</summary>
public sealed class UiScene : IDisposable
{
    public const float PixelsPerUnit = 720f / 1080f;

    public UiScene()
    {
        Engine = new Engine(new EngineOptions { Seed = 1, InputSource = Script });
        Canvas = UiFactory.Canvas("canvas");
    }

    public ScriptedInput Script { get; } = new();

    public Engine Engine { get; }

    public UiCanvas Canvas { get; }

    public UiRect Root => Canvas.Root;

    /// <summary>The screen pixel of a point given in canvas units from the screen's centre.</summary>
    public static Vector2 Screen(Vector2 fromCentre) => new Vector2(640f, 360f) + (fromCentre * PixelsPerUnit);

    /// <summary>Press at <paramref name="frame"/>, release one frame later, both at the same canvas point.</summary>
    public void ClickAt(int frame, Vector2 fromCentre) => ClickAt(frame, fromCentre, fromCentre);

    public void ClickAt(int frame, Vector2 downFromCentre, Vector2 upFromCentre)
    {
        var down = Screen(downFromCentre);
        var up = Screen(upFromCentre);
        Script.At(frame).PointerDown(down.X, down.Y).At(frame + 1).PointerUp(up.X, up.Y);
    }

    /// <summary>Runs frames until the engine's frame count reaches <paramref name="frame"/>.</summary>
    public void RunTo(int frame) => Engine.StepFrames(frame - Time.frameCount);

    public void Dispose() => Engine.Dispose();
}
