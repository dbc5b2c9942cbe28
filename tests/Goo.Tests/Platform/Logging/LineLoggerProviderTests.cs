using Goo.Platform;
using Goo.Tests.Platform.Store;
using Microsoft.Extensions.Logging;

namespace Goo.Tests.Platform.Logging;

public sealed class LineLoggerProviderTests
{
    [LinuxRootFact]
    public void OnAFullDiskTheLogFileDropsLinesWithOneNoteAndCountsThemOnceThereIsRoom()
    {
        using var disk = new TinyDisk();
        var notes = new StringWriter();
        var folder = Path.Combine(disk.Path, "logs");
        using (var provider = LineLoggerProvider.ForFolder(folder, LogLevel.Information, notes)!)
        {
            var logger = provider.CreateLogger("Goo");
            logger.LogInformation("before");

            disk.Fill();
            for (var i = 0; i < 3; i++)
            {
                logger.LogWarning("while full {Line}", new string('w', 5000));
            }

            Assert.Single(notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("dropped", notes.ToString());

            disk.Free();
            logger.LogInformation("after");
        }

        var lines = File.ReadAllLines(Directory.GetFiles(folder).Single());
        Assert.EndsWith("before", lines[0]);
        // The last partly used block of the file may still take a piece of a line; the rest is dropped and counted.
        Assert.Contains(lines, line => line.Contains("log lines were dropped", StringComparison.Ordinal));
        Assert.EndsWith("after", lines[^1]);
    }
}
