/*
 * Checks which links and folders SystemBrowser accepts, what it hands to the system's opener, and
 * what happens when that opener fails. Record-only mode covers the accept and refuse rules without
 * starting a program. The other tests pass a small shell script as the handler, so a real process
 * runs and its exit code decides the outcome. A failure raises NoOpener or NoFolderOpener, which
 * the tests wire to a ClipboardShare, and the toast is then awaited by pumping the main thread.
 */
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Browser;

public sealed class SystemBrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("goobuilder://wallet-callback?code=1")]
    [InlineData("/relative/path")]
    [InlineData("--help")]
    [InlineData("")]
    public void LinksThatAreNotHttpOrHttpsAreRefusedWithAWarning(string url)
    {
        var browser = new SystemBrowser(recordOnly: true);
        using var log = new LogCapture();

        Assert.False(browser.OpenUrl(url));

        // Nothing recorded shows that the link was turned down before the step that would have
        // opened it.
        Assert.Empty(browser.Recorded);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("https://goostudio.example/privacy")]
    [InlineData("http://127.0.0.1:5000/v0/oauth2/authorize?state=a&client_id=b")]
    [InlineData("HTTPS://Store.Example/store/apps/details?id=com.goostudio.goobuilder")]
    public void WebLinksAreRecordedInRecordOnlyMode(string url)
    {
        var browser = new SystemBrowser(recordOnly: true);

        Assert.True(browser.OpenUrl(url));

        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(browser.Recorded));
    }

    [Fact]
    public void TheSystemHandlerGetsTheLinkAsOneArgumentWithoutAShell()
    {
        // The query holds characters a shell would act on. They must arrive as plain text inside a
        // single argument.
        var link = new Uri("https://example.org/a b?x=1&y=$(rm -rf ~);z");

        var command = SystemBrowser.LaunchCommand(link);

        if (OperatingSystem.IsWindows())
        {
            // On Windows the link itself is the file name to start, so there is no separate
            // program or argument list to check.
            Assert.Equal(link.AbsoluteUri, command.FileName);
            return;
        }

        Assert.False(command.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", command.FileName);
        Assert.Equal([link.AbsoluteUri], command.ArgumentList);
    }

    [Theory]
    [InlineData("no handler installed", false)]
    [InlineData("a handler that finds no browser", false)]
    [InlineData("a handler that opens the link", true)]
    public void ALinkNoProgramOpensGoesToTheClipboardWithAToast(string machine, bool opens)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var handled = folder.File("handled");
        // The first case names a script that was never written, so starting it fails. The other
        // two both touch the marker file and differ only in exit code: 0 means opened, 3 means no
        // browser was found.
        var handler = machine == "no handler installed" ? folder.File("xdg-open") : Script(folder, "xdg-open", $"touch '{handled}'; exit {(opens ? 0 : 3)}");
        var browser = new SystemBrowser(recordOnly: false, handler);
        var clipboard = new MemoryClipboard();
        var share = new ClipboardShare(clipboard);
        var toasts = new List<string>();
        share.ToastRequested += toasts.Add;
        browser.NoOpener += link => share.Copy(link, SystemBrowser.NoOpenerToast);
        // Drops work that earlier tests left queued, so the pump below runs only what this test
        // causes.
        MainThread.Clear();
        const string Link = "https://goostudio.example/privacy?lang=en";

        browser.OpenUrl(Link);

        if (opens)
        {
            MainThreadPump.Until(() => File.Exists(handled));
            // The handler's exit is reported from a worker thread; give it time to arrive.
            var settle = DateTime.UtcNow.AddSeconds(1);
            MainThreadPump.Until(() => DateTime.UtcNow > settle);
            Assert.Empty(toasts);
            Assert.Equal("", clipboard.GetText());
            return;
        }
        MainThreadPump.Until(() => toasts.Count > 0);
        // Comparing the whole list also proves that one failure raises one toast, not several.
        Assert.Equal([SystemBrowser.NoOpenerToast], toasts);
        Assert.Equal(Link, clipboard.GetText());
    }

    [Fact]
    public void AFolderReachesTheFileManagerAsOneAbsolutePathWithoutAShell()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        // The name has spaces, a semicolon, a command substitution and a part that looks like an
        // option. Splitting or expanding it would change what the handler receives.
        var odd = Directory.CreateDirectory(folder.File("my saves; $(touch pwned) -x")).FullName;
        var seen = folder.File("seen");
        // The script writes its argument count and then its first argument on separate lines, so a
        // path passed whole reads back as "1" and the path.
        var handler = Script(folder, "xdg-open", $"printf '%s\\n' \"$#\" \"$1\" > '{seen}'");
        var browser = new SystemBrowser(recordOnly: false, handler);

        Assert.True(browser.OpenFolder(odd));

        // The shell creates the file before printf fills it, so waiting for existence alone could
        // read it empty. Two lines mean the output is complete.
        MainThreadPump.Until(() => File.Exists(seen) && File.ReadAllLines(seen).Length == 2);
        Assert.Equal(["1", odd], File.ReadAllLines(seen));
        Assert.False(File.Exists(folder.File("pwned")));
        var command = SystemBrowser.FolderCommand(odd);
        Assert.False(command.UseShellExecute);
        Assert.Equal([odd], command.ArgumentList);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a file")]
    [InlineData("empty")]
    public void OnlyAFolderThatExistsIsOpened(string what)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a file"), "x");
        // The three cases are a path that does not exist, a path that exists but is a file, and no
        // path at all.
        var path = what switch
        {
            "missing" => folder.File("gone"),
            "a file" => folder.File("a file"),
            _ => "",
        };
        var browser = new SystemBrowser(recordOnly: true);
        using var log = new LogCapture();

        Assert.False(browser.OpenFolder(path));

        Assert.Empty(browser.RecordedFolders);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AFolderNoProgramOpensGoesToTheClipboardWithAToast()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        // The script starts without trouble and then exits with 4, so this covers a handler that
        // runs but fails, not one that is missing.
        var browser = new SystemBrowser(recordOnly: false, Script(folder, "xdg-open", "exit 4"));
        var clipboard = new MemoryClipboard();
        var share = new ClipboardShare(clipboard);
        var toasts = new List<string>();
        share.ToastRequested += toasts.Add;
        browser.NoFolderOpener += path => share.Copy(path, SystemBrowser.NoFolderOpenerToast);
        MainThread.Clear();

        browser.OpenFolder(folder.Path);

        MainThreadPump.Until(() => toasts.Count > 0);
        Assert.Equal([SystemBrowser.NoFolderOpenerToast], toasts);
        // The clipboard gets the absolute path, so it can be pasted anywhere whatever the working
        // directory.
        Assert.Equal(Path.GetFullPath(folder.Path), clipboard.GetText());
    }

    /// <summary>
    /// Writes body as an sh script and returns its path. The execute bit is needed, or the system
    /// could not start the file as a program. Callers return early on Windows, where Unix file
    /// modes are not supported.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Script(TempFolder folder, string name, string body)
    {
        var path = folder.File(name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
