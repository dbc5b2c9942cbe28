using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// Pictures of levels for review: each level's start, once the fade-in is over, and its solved
/// state, the frame its recorded solution wins it, both drawn in the real window. Levels play in
/// order so each starts with the stock a player arriving there has.
/// </summary>
public static class LevelShots
{
    /// <summary>The frame of the start picture: the fade-in is over, the goo is coming out and no ball has joined yet.</summary>
    private const int StartFrame = 124;

    public static int Render(Campaign campaign, string folder, IReadOnlySet<int> only)
    {
        Directory.CreateDirectory(folder);
        using var window = new ShotWindow();
        var arrival = campaign.Start;
        var failed = 0;
        for (var level = 1; level <= campaign.Catalog.levels.Length; level++)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(campaign.Catalog.levels[level - 1]);
            var path = campaign.SolutionPath(level);
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"{name}: no recorded solution");
                return 1;
            }
            var input = ScriptedInput.Load(path);
            PlayResult run;
            if (only.Count > 0 && !only.Contains(level))
            {
                run = campaign.Play(arrival, input, input.Seed ?? 0);
            }
            else
            {
                run = campaign.Play(arrival, input, input.Seed ?? 0, window, (engine, frame, outcome) =>
                {
                    if (frame == StartFrame)
                    {
                        window.Save(engine, System.IO.Path.Combine(folder, $"{name}-start.png"));
                    }
                    if (outcome != Outcome.Unfinished || frame == Campaign.MaxFrames)
                    {
                        window.Save(engine, System.IO.Path.Combine(folder, $"{name}-solved.png"));
                    }
                });
                Console.WriteLine($"{name}: {run.Outcome} after {run.Seconds:0.0} s, pictures in {folder}");
            }
            if (run.Outcome != Outcome.Completed)
            {
                failed++;
            }
            arrival = run.Next;
        }
        if (only.Count == 0)
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
            {
                LevelSelection(window, campaign, System.IO.Path.Combine(folder, $"level-select-{width}x{height}.png"), width, height);
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The menu's level selection at a window size, part way through a cycle so that every kind of tile shows.</summary>
    private static void LevelSelection(ShotWindow window, Campaign campaign, string path, int width, int height)
    {
        window.Resize(width, height);
        var store = KeyValueStore.InMemory();
        store.SetInt(Goo.Flow.Constant.CompleteLevels, Math.Min(7, campaign.Catalog.levels.Length - 1));
        Prefs.Store = store;
        using var engine = new Engine(new EngineOptions { Seed = 1, Scenes = Goo.Scenes.GameScenes.Create(campaign.LevelFolder), Headless = false, Renderer = window });
        engine.LoadFirstScene(1);
        engine.StepFrames(30);
        Goo.Flow.MenuCanvasManager.MC?.mainMenu?.Play();
        engine.StepFrames(60);
        // The once-a-run introduction of the sats would cover the panel.
        GameObject.Find("EarnSatPanel")?.SetActive(false);
        engine.StepFrames(60);
        window.Save(engine, path);
        Console.WriteLine($"level selection at {width}×{height}: {path}");
    }
}
