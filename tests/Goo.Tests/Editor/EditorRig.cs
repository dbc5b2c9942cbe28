using System.Numerics;
using Goo.Editor;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;
using Goo.Tests.Support;

namespace Goo.Tests.Editor;

/// <summary>
/// The editor scene run headless from a clean session: a scripted pointer and keys, a levels
/// folder of its own, and the player's store in memory with a stock of goo the editor must not touch.
/// </summary>
internal sealed class EditorRig : IDisposable
{
    private readonly TempFolder temp = new();

    public const int PlayerStock = 7;

    public static readonly LevelCatalog Catalog = new() { levels = ["made.json"], gooInLevel = [3], defaultBlackGoo = 0, levelRange = 1 };

    /// <param name="level">The level open in the editor; the rig's own small one when null.</param>
    /// <param name="fromMenu">Starts in the game's real menu (its tower in the physics world) and goes to the editor from there, as a player does.</param>
    public EditorRig(LevelFile? level = null, bool fromMenu = false)
    {
        RunSingletons.Reset();
        PlayerStore = KeyValueStore.InMemory();
        PlayerStore.SetInt(Constant.TotalBlackGoo, PlayerStock);
        Prefs.Store = PlayerStore;
        EditorSession.LevelFolder = Folder;
        EditorSession.Open(new LevelDraft(level ?? EditorFixture.Level(), fileName: null, text: null, copiedFrom: null));
        var scenes = fromMenu ? GameScenes.Create(GameScenes.LevelFolder) : new SceneList().Add("Start", static () => { }).AddDeveloperScene(EditorScene.Name, EditorScene.Build);
        EditorSession.Catalog = Catalog;
        Engine = new Engine(new EngineOptions { Seed = 5, Scenes = scenes, InputSource = Input });
        if (fromMenu)
        {
            Engine.LoadFirstScene(1);
            Engine.StepFrames(200);
            SceneManager.LoadScene(EditorScene.Name);
        }
        else
        {
            Engine.LoadFirstScene(EditorScene.Name);
        }
        Engine.StepFrames(2);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public LogCapture Log { get; } = new();

    public KeyValueStore PlayerStore { get; }

    public string Folder => temp.Path;

    public LevelDocument Document => EditorSession.Document;

    public Camera Camera => Camera.main!;

    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    public void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Engine.Step(1f / 60f);
        }
        Assert.True(done(), $"not reached within {maxFrames} frames");
    }

    /// <summary>A press at a world point, a straight drag to another and a let-go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        var a = Screen(from);
        var b = Screen(to);
        PressAtScreen(a);
        for (var i = 1; i <= frames; i++)
        {
            MoveToScreen(Vector2.Lerp(a, b, i / (float)frames));
        }
        ReleaseAtScreen(b);
    }

    /// <summary>A press at a world point, held through the frames that follow until <see cref="ReleaseAt"/>.</summary>
    public void PressAt(Vector2 world) => PressAtScreen(Screen(world));

    /// <summary>One frame of the pointer at a world point, pressed or not.</summary>
    public void MoveTo(Vector2 world) => MoveToScreen(Screen(world));

    public void ReleaseAt(Vector2 world) => ReleaseAtScreen(Screen(world));

    private void PressAtScreen(Vector2 at)
    {
        Input.At(Time.frameCount + 1).PointerDown(at.X, at.Y);
        Step();
    }

    private void MoveToScreen(Vector2 at)
    {
        Input.At(Time.frameCount + 1).PointerMove(at.X, at.Y);
        Step();
    }

    private void ReleaseAtScreen(Vector2 at)
    {
        Input.At(Time.frameCount + 1).PointerUp(at.X, at.Y);
        Step();
    }

    public void Click(Vector2 world) => Drag(world, world, frames: 0);

    public void Press(KeyCode key, params KeyCode[] held)
    {
        var at = Time.frameCount + 1;
        foreach (var h in held)
        {
            Input.At(at).KeyDown(h);
        }
        Input.At(at).KeyDown(key);
        Step();
        Input.At(Time.frameCount + 1).KeyUp(key);
        foreach (var h in held)
        {
            Input.At(Time.frameCount + 1).KeyUp(h);
        }
        Step();
    }

    /// <summary>Ctrl+S, and the frames until the save written off the frame thread is done and told.</summary>
    public void Save()
    {
        Press(KeyCode.S, KeyCode.LeftControl);
        StepUntil(() => !EditorFiles.Saving, 600);
        Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        RunSingletons.Reset();
        temp.Dispose();
    }
}
