/*
 * Checks a store that keeps ints, floats and strings in one JSON file, mostly by writing through
 * one instance and opening another on the same path to see what reached the disk. The tests share
 * no data: xUnit builds a new instance for each one, so each has its own temporary folder, which
 * Dispose removes. They go from round trips and type changes through timed flushing to damaged
 * files, which are set aside, read in part or left alone depending on the damage. The last ones
 * use a full disk and a killed child process to check that a save replaces the old file whole or
 * not at all.
 */
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Store;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypesAndExactKeys()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("CurrEnergy", 17);
        // The trailing space is part of the key. The check below that the name without it is
        // absent would fail if keys were trimmed on the way in or out.
        store.SetInt("timeInSec ", -3);
        store.SetFloat("volume", 0.125f);
        // JSON has no number literal for NaN, so the value needs another written form that still
        // reads back as a float.
        store.SetFloat("odd", float.NaN);
        store.SetString("LeavingTime ", "2024-12-18T09:06:00.0000000+01:00");
        // Quote marks, a line break and a non-ASCII letter come back unchanged only if both
        // escaping and encoding are right.
        store.SetString("quote", "a \"b\" \n ü");
        store.Save();

        var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(17, reopened.GetInt("CurrEnergy"));
        Assert.Equal(-3, reopened.GetInt("timeInSec "));
        Assert.False(reopened.HasKey("timeInSec"));
        Assert.Equal(0.125f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd")));
        Assert.Equal("2024-12-18T09:06:00.0000000+01:00", reopened.GetString("LeavingTime "));
        Assert.Equal("a \"b\" \n ü", reopened.GetString("quote"));
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeReadAsTheDefault()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetString("RateURL", "https://example.org");

        Assert.Equal(20, store.GetInt("CurrEnergy", 20));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        // The key exists but holds text. GetInt neither converts nor throws; it gives the caller's
        // 7, while HasKey still answers true because it ignores the type.
        Assert.Equal(7, store.GetInt("RateURL", 7));
        Assert.True(store.HasKey("RateURL"));
    }

    [Fact]
    public void AWriteReplacesTheValueAndTypeAndDeleteRemovesItFromTheFile()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetString("key", "text");
        // A key holds one value of one type. Writing the int drops the text, so GetString then
        // gives its default as if the key were missing.
        store.SetInt("key", 5);
        Assert.Equal(5, store.GetInt("key"));
        Assert.Equal("", store.GetString("key"));
        store.SetInt("gone", 1);
        // This save puts "gone" on the disk, so the later one has to remove it from the file, not
        // merely leave out a key that was never there.
        store.Save();

        store.DeleteKey("gone");
        Assert.False(store.HasKey("gone"));
        store.Save();

        var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(5, reopened.GetInt("key"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void TextWrittenFromCharactersReadsBackSavesAndGivesWayToOtherWrites()
    {
        var store = KeyValueStore.Open(StorePath);
        // The span overload is under test here. The first text is read before the longer write but
        // compared after it, so a buffer reused inside the store must not alter a string already
        // handed out.
        store.SetString("LeavingTime ", "2024-12-18T09:06:00.0000000+01:00".AsSpan());
        var first = store.GetString("LeavingTime ");
        // This makes 111 characters after the 33 of the date, so a reused buffer has to grow. The
        // later "short", with 5, shows that nothing of a longer text trails behind a shorter one.
        var longer = new string('x', 100) + " ü \"quoted\"";
        store.SetString("LeavingTime ", longer.AsSpan());

        Assert.Equal("2024-12-18T09:06:00.0000000+01:00", first);
        Assert.Equal(longer, store.GetString("LeavingTime "));
        store.SetString("LeavingTime ", "short".AsSpan());
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal("short", KeyValueStore.Open(StorePath).GetString("LeavingTime "));

        // The key now changes kind three times: characters to int, int to characters, characters
        // to a plain string. Each write must hide what the one before it left.
        store.SetInt("LeavingTime ", 3);
        Assert.Equal("", store.GetString("LeavingTime "));
        store.SetString("LeavingTime ", "again".AsSpan());
        Assert.Equal("again", store.GetString("LeavingTime "));
        store.SetString("LeavingTime ", "plain");
        Assert.Equal("plain", store.GetString("LeavingTime "));
    }

    [Fact]
    public void EverySaveWritesTheKeysAsTheyStandThen()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // As many keys as before, but not the same ones.
        store.DeleteKey("a");
        store.SetInt("c", 3);
        store.Save();
        // This instance is opened between two saves but read only after the third. Its b is still
        // 2 while the file has moved on to 20, so an open store keeps what it loaded.
        var swapped = KeyValueStore.Open(StorePath);
        store.SetString("d", "4");
        store.SetInt("b", 20);
        store.Save();
        var grown = KeyValueStore.Open(StorePath);

        Assert.False(swapped.HasKey("a"));
        Assert.Equal((2, 3), (swapped.GetInt("b"), swapped.GetInt("c")));
        Assert.Equal((20, 3, "4"), (grown.GetInt("b"), grown.GetInt("c"), grown.GetString("d")));
    }

    [Fact]
    public void FlushWritesAChangeAtOnceAfterAQuietSecondAndAtMostOnceASecond()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("n", 1);
        // The caller passes the time in seconds, so the test needs no real waiting. Nothing was
        // flushed before, and the first change is written at once.
        store.FlushIfDue(100.0);
        Assert.Equal(1, KeyValueStore.Open(StorePath).GetInt("n"));

        store.SetInt("n", 2);
        // Only half a second has passed since the write at 100.0, so the change stays in memory
        // and the file keeps 1.
        store.FlushIfDue(100.5);
        Assert.Equal(1, KeyValueStore.Open(StorePath).GetInt("n"));
        Assert.True(store.HasUnsavedChanges);

        // 101.0 - 100.0 is exactly one second, which already counts as due. The waiting change
        // goes out without another Set call.
        store.FlushIfDue(101.0);
        Assert.Equal(2, KeyValueStore.Open(StorePath).GetInt("n"));
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void TheFileIsReadableByTheUserOnly()
    {
        // Windows has no Unix file modes and File.GetUnixFileMode throws there, so the test ends
        // early and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = KeyValueStore.Open(StorePath);
        store.SetInt("n", 1);
        store.Save();

        // The comparison is exact: a single group or other bit, as a usual umask would leave,
        // fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    /// <summary>
    /// The last three cases are valid JSON and still refused as a whole: a root that is not an
    /// object, a format number other than the 1 used by the readable files below, and a format
    /// given as text instead of a number.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": 7, \"ints\": {}, \"floats\": {}, \"strings\": {}}")]
    [InlineData("{\"format\": \"1\", \"ints\": {}, \"floats\": {}, \"strings\": {}}")]
    public void AFileThatDoesNotParseIsSetAsideWithAWarningAndDefaultsAreUsed(string contents)
    {
        File.WriteAllText(StorePath, contents);
        using var log = new LogCapture();

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(20, store.GetInt("a", 20));
        Assert.False(store.HasKey("a"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("prefs.json", warning);
        // The bad file is renamed rather than deleted. Exactly one copy with its text unchanged
        // lies beside the old name, and that name is free again.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));

        // Setting the file aside does not block the store: the next save creates a new file under
        // the old name.
        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(3, KeyValueStore.Open(StorePath).GetInt("a"));
    }

    /// <summary>
    /// Each value is wrong for its section. 99999999999 is beyond the int maximum of 2147483647,
    /// 1.5 is not rounded, 1e400 is beyond the float range, and null is no value even among the
    /// strings.
    /// </summary>
    [Theory]
    [InlineData("ints", "\"text\"")]
    [InlineData("ints", "99999999999")]
    [InlineData("ints", "1.5")]
    [InlineData("ints", "null")]
    [InlineData("floats", "1e400")]
    [InlineData("floats", "\"abc\"")]
    [InlineData("floats", "true")]
    [InlineData("strings", "5")]
    [InlineData("strings", "null")]
    [InlineData("strings", "{\"nested\": 1}")]
    public void ABadValueDropsOnlyItsKeyWithAWarningAndTheRestIsKept(string section, string badValue)
    {
        var sections = new Dictionary<string, string>
        {
            ["ints"] = "\"CompleteLevels\": 2, \"timeInSec \": -3",
            ["floats"] = "\"volume\": 0.5",
            ["strings"] = "\"LeavingTime \": \"2024-12-18T09:06:00\"",
        };
        // The bad entry goes first, so the good keys after it show that reading carries on. For
        // floats and true the section becomes "bad": true, "volume": 0.5.
        sections[section] = $"\"bad\": {badValue}, " + sections[section];
        // In an interpolated string a doubled brace prints one brace, so each triple brace is a
        // literal one next to the start or end of an inserted value.
        var contents = $"{{\"format\": 1, \"ints\": {{{sections["ints"]}}}, \"floats\": {{{sections["floats"]}}}, \"strings\": {{{sections["strings"]}}}}}";
        File.WriteAllText(StorePath, contents);
        using var log = new LogCapture();

        var store = KeyValueStore.Open(StorePath);

        Assert.False(store.HasKey("bad"));
        Assert.Equal(2, store.GetInt("CompleteLevels"));
        Assert.Equal(-3, store.GetInt("timeInSec "));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("2024-12-18T09:06:00", store.GetString("LeavingTime "));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("'bad'", warning);
        // The warning names the key but must not repeat its value. The path is cut out first,
        // because a folder name could contain a short value such as 5 by chance.
        Assert.DoesNotContain(badValue.Trim('"'), warning.Replace(StorePath, ""));
        // One bad value does not condemn the file, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkAndWithoutSomeSectionsIsReadWithoutWarnings()
    {
        File.WriteAllText(StorePath, "{\"format\": 1, \"ints\": {\"CurrEnergy\": 11}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms that the byte order mark, EF BB BF in UTF-8, is really in the file; without it
        // the test would pass without testing anything.
        Assert.Equal(0xEF, File.ReadAllBytes(StorePath)[0]);
        using var log = new LogCapture();

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(11, store.GetInt("CurrEnergy"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void ASectionThatIsNotAnObjectIsDroppedWithAWarningAndTheOthersKept()
    {
        File.WriteAllText(StorePath, "{\"format\": 1, \"ints\": [1, 2], \"floats\": {\"volume\": 0.25}, \"strings\": {\"name\": \"Goo\"}}");
        using var log = new LogCapture();

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Goo", store.GetString("name"));
        Assert.Contains("'ints'", Assert.Single(log.Warnings));
    }

    [Fact]
    public void AStoreFileThatCannotBeReadIsLeftUntouchedAndNeverSavedOver()
    {
        // A folder in the file's place fails to read the way a file without permission does, even for root.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside"), "kept");
        using var log = new LogCapture();

        var store = KeyValueStore.Open(StorePath);
        // The store still works in memory for the session, though nothing can be written.
        store.SetInt("CurrEnergy", 3);

        Assert.Equal(3, store.GetInt("CurrEnergy"));
        // Save reports the refusal through its result. The flush that follows must stay quiet too,
        // since the counts below allow one warning and no error in all.
        Assert.False(store.Save());
        store.FlushIfDue(1000.0);
        Assert.Contains("cannot be read", Assert.Single(log.Warnings));
        Assert.Empty(log.Errors);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath, "inside")));
        // The only entry is the folder in the file's place, so neither a temporary file nor a
        // set-aside copy was made.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    [LinuxRootFact]
    public void OnAFullDiskSavingFailsWithOneErrorKeepsTheChangesAndSucceedsOnceThereIsRoom()
    {
        using var disk = new TinyDisk();
        var path = disk.File("prefs.json");
        var store = KeyValueStore.Open(path);
        // The first save has to succeed: it gives the disk an older good file, which must survive
        // the failures that follow.
        store.SetInt("CompleteLevels", 1);
        Assert.True(store.Save());
        using var log = new LogCapture();

        disk.Fill();
        store.SetInt("CompleteLevels", 2);
        store.SetString("payload", new string('x', 20_000));
        // Save and the two flushes a second apart all fail, yet together they may log one error,
        // not one each.
        Assert.False(store.Save());
        store.FlushIfDue(10.0);
        store.FlushIfDue(11.0);

        Assert.Contains("could not save", Assert.Single(log.Errors));
        Assert.True(store.HasUnsavedChanges);
        // A failed save clears away its temporary file, and the old file still reads 1 although
        // memory holds 2.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(1, KeyValueStore.Open(path).GetInt("CompleteLevels"));

        disk.Free();
        // No Set call comes before this flush. The changes kept from the failed saves are written
        // as soon as there is room, and the log says so.
        store.FlushIfDue(12.0);
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(log.All, line => line.Contains("saved", StringComparison.Ordinal) && line.Contains("again", StringComparison.Ordinal));
        Assert.Equal(2, KeyValueStore.Open(path).GetInt("CompleteLevels"));
    }

    [Fact]
    public void AChildKilledWhileSavingLeavesEitherTheOldOrTheNewFile()
    {
        for (var round = 0; round < 3; round++)
        {
            // The rounds share one file, so each child goes on from the counter the last one left;
            // only the first starts at 0.
            var before = File.Exists(StorePath) ? KeyValueStore.Open(StorePath).GetInt("counter") : 0;
            using var child = StoreWriterChild.Start(StorePath);
            var lastPrinted = before;
            // Gives 5, 12 and 19 saves before the kill, so the rounds do not all stop after the
            // same amount of work.
            var killAfter = 5 + (round * 7);
            while (lastPrinted < before + killAfter)
            {
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the writer stopped early");
                lastPrinted = int.Parse(line);
            }

            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            // Lines the child printed before the kill but the test had not read yet.
            string? rest;
            // ReadLine gives null once the dead child's output is used up, which ends the loop.
            while ((rest = child.StandardOutput.ReadLine()) is not null)
            {
                lastPrinted = int.Parse(rest);
            }

            using var log = new LogCapture();
            var store = KeyValueStore.Open(StorePath);
            Assert.Empty(log.Warnings);
            var counter = store.GetInt("counter");
            // The child prints a number only after saving it, so a printed number is on the disk.
            // A kill between the save and the print leaves the file one ahead: after a last
            // printed 12 it may hold 12 or 13.
            Assert.InRange(counter, lastPrinted, lastPrinted + 1);
            // The payload's letter and length follow from the counter, so a file mixing two saves
            // would not match.
            Assert.Equal(StoreWriterChild.Payload(counter), store.GetString("payload"));
        }
    }
}
