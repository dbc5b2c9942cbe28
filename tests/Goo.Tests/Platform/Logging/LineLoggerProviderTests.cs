/*
 * Checks what LineLoggerProvider leaves behind: day files in a folder, notes to a side writer, and
 * lines on a console writer. The tests open a provider in an inner using block, log through the
 * generated Note and WhileFull methods, and read the result after the block, once the provider is
 * disposed. The folder tests work in a temporary place, a tiny disk or a temp folder, which has to
 * outlive the provider writing to it.
 */
using Goo.Platform;
using Microsoft.Extensions.Logging;

namespace Goo.Tests.Platform.Logging;

public sealed partial class LineLoggerProviderTests
{
    [LinuxRootFact]
    public void OnAFullDiskTheLogFileDropsLinesWithOneNoteAndCountsThemOnceThereIsRoom()
    {
        using var disk = new TinyDisk();
        var notes = new StringWriter();
        var folder = Path.Combine(disk.Path, "logs");
        using (var provider = LineLoggerProvider.ForFolder(folder, "Goo", LogLevel.Information, notes)!)
        {
            var logger = provider.CreateLogger("Goo");
            Note(logger, "before");

            // The disk is filled only after "before" is logged, so that line must survive whole.
            // The lines that follow have 5000 characters each, far more than the unused end of a
            // block is likely to hold.
            disk.Fill();
            for (var i = 0; i < 3; i++)
            {
                WhileFull(logger, new string('w', 5000));
            }

            // Three failed writes must give one note: Single fails on none as well as on a note
            // per lost line.
            Assert.Single(notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("dropped", notes.ToString());

            // Room comes back while the provider is still open, so the same logger must recover by
            // itself. "after" has to be the last line, which puts the count of dropped lines ahead
            // of it.
            disk.Free();
            Note(logger, "after");
        }

        var lines = File.ReadAllLines(Directory.GetFiles(folder).Single());
        Assert.EndsWith("before", lines[0]);
        // The last partly used block of the file may still take a piece of a line; the rest is dropped and counted.
        Assert.Contains(lines, line => line.Contains("log lines were dropped", StringComparison.Ordinal));
        Assert.EndsWith("after", lines[^1]);
    }

    [Fact]
    public void TheLogFileAndItsFolderAreTheUsersOnly()
    {
        // GetUnixFileMode is not supported on Windows, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "logs");
        using (var provider = LineLoggerProvider.ForFolder(folder, "Goo", LogLevel.Information, TextWriter.Null)!)
        {
            var logger = provider.CreateLogger("Goo");
            Note(logger, "a linked wallet's e-mail");
        }

        // The file must be 0600 and the folder 0700; the folder needs the execute bit, or its
        // owner could not enter it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Directory.GetFiles(folder).Single()));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void DayLogsOlderThanTheKeptDaysAreRemovedAtOpenAndOtherFilesStay()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "logs");
        Directory.CreateDirectory(folder);
        // A fixed day makes the limit testable: 20260215 is 14 days earlier and stays, 20260214 is
        // 15 days earlier and goes.
        var today = new DateTime(2026, 3, 1);
        string[] old = ["goo-20260214.log", "goo-20251231.log", "goo-20240101.log"];
        // Besides the two day logs in range, these are near misses that must not be taken for old
        // logs: no date, seven digits, month 13, another prefix, and a further extension.
        string[] kept = ["goo-20260215.log", "goo-20260301.log", "goo-notes.log", "goo-2026021.log", "goo-20261399.log", "other-20200101.log", "goo-20200101.log.txt"];
        foreach (var name in old.Concat(kept))
        {
            File.WriteAllText(Path.Combine(folder, name), "an earlier run\n");
        }

        using (var provider = LineLoggerProvider.ForFolder(folder, "Goo", LogLevel.Information, today, TextWriter.Null)!)
        {
            var logger = provider.CreateLogger("Goo");
            Note(logger, "today's run");
        }

        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(kept.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var lines = File.ReadAllLines(Path.Combine(folder, "goo-20260301.log"));
        // Today's file already existed, so opening must append: the old text comes first, then the
        // note on the three removed logs, then the new message.
        Assert.Equal("an earlier run", lines[0]);
        Assert.EndsWith($"logs: 3 day logs older than {LineLoggerProvider.KeptDays} days removed", lines[1]);
        Assert.EndsWith("today's run", lines[2]);
    }

    [Theory]
    [InlineData("Ann\ngame state: LevelCompleted")]
    [InlineData("Ann\r\ngame state: LevelCompleted\rscene: 3")]
    [InlineData("Ann\u2028game state: LevelCompleted")]
    public void ALineBreakInsideAMessageCannotStartALineOfItsOwn(string sent)
    {
        // The fixed NewLine lets the split on '\n' below work alike on each platform.
        var console = new StringWriter { NewLine = "\n" };
        using (var provider = new LineLoggerProvider(console, "Goo", stamped: false, LogLevel.Information, ownsWriter: false))
        {
            var logger = provider.CreateLogger("Goo");
            Note(logger, "Player display name: " + sent);
            Note(logger, "game state: Started");
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only unindented lines count as messages. With "Ann\ngame state: LevelCompleted" the
        // second half must come out indented, or it would show up here as a third entry. A '\r' or
        // U+2028 left in place would make the first entry differ from "Player display name: Ann".
        Assert.Equal(["Player display name: Ann", "game state: Started"], lines.Where(line => !line.StartsWith(' ')));
        Assert.All(lines.Where(line => line.StartsWith(' ')), line => Assert.StartsWith("    ", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// The logging source generator writes the body and fills {Text} from the text parameter.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Text}")]
    private static partial void Note(ILogger logger, string text);

    [LoggerMessage(Level = LogLevel.Warning, Message = "while full {Line}")]
    private static partial void WhileFull(ILogger logger, string line);
}
