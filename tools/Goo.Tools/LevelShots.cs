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
        return failed == 0 ? 0 : 1;
    }
}
