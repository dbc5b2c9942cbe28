using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Plays a recorded road of src/Goo/levels/solutions through the real host with the backend inside the game.</summary>
internal static class RecordedRoad
{
    /// <summary>Runs the replay to its last frame and a little more; returns the exit code and every log line.</summary>
    public static (int Exit, List<string> Lines) Play(string replayName, string dataDir, params string[] settings)
    {
        var replay = Path.Combine(GameScenes.LevelFolder, "solutions", replayName);
        var frames = File.ReadLines(replay).Where(l => l.Length > 0 && char.IsDigit(l[0])).Max(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)) + 120;
        using var log = new LogCapture();
        var exit = GameHost.Run(["--headless", "--replay", replay, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, .. settings],
            GooIdentity.Game, GameScenes.Create, startServer: Goo.Program.StartBackend);
        return (exit, log.All.ToList());
    }
}
