/*
 * Proves that the redirect listener survives running out of file handles. The test starts
 * StarvedListenerChild as a separate process, lowers that process's handle limit with prlimit, and
 * steers it by lines on its input and output. A connection made while it is starved must produce a
 * logged accept error, and once the handles are back the next redirect must be delivered.
 */
using System.Net.Sockets;

namespace Goo.Tests.Platform.Services.DeepLinks;

public sealed class ListenerAcceptErrorTests
{
    /// <summary>
    /// Applies to each line awaited and to the HTTP request, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task AfterAcceptsFailForWantOfFileHandlesTheListenerLogsWaitsAndDeliversTheNextLogin()
    {
        // The test needs /proc and the prlimit tool, which belong to Linux.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var child = StarvedListenerChild.Start();
        try
        {
            var port = int.Parse(ReadUntil(child, "port ")["port ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Leaves eight handles above those open now: 60 in use would give "68:". The trailing
            // colon changes only the soft limit, so it can be raised again later.
            var inUse = Directory.GetFiles($"/proc/{child.Id}/fd").Length;
            SetHandleLimit(child, $"{inUse + 8}:");
            Send(child, "fill");
            ReadUntil(child, "starved");

            using (var waiting = new TcpClient())
            {
                // The kernel completes the connection from the listen backlog, so connecting
                // succeeds even though the child cannot accept it.
                await waiting.ConnectAsync("127.0.0.1", port);
                Assert.Contains("could not accept", ReadUntil(child, "could not accept"));
            }

            Send(child, "relieve");
            ReadUntil(child, "relieved");
            SetHandleLimit(child, "20000:");
            using var http = new HttpClient { Timeout = Patience };
            using var answer = await http.GetAsync($"http://127.0.0.1:{port}{StarvedListenerChild.RedirectPath}?code=after");

            Assert.True(answer.IsSuccessStatusCode);
            Assert.EndsWith("?code=after", ReadUntil(child, "link http"));
        }
        finally
        {
            // Runs after a failed assertion too, so no child is left behind.
            child.Kill();
            child.WaitForExit();
        }
    }

    private static void SetHandleLimit(System.Diagnostics.Process child, string limit)
    {
        using var prlimit = System.Diagnostics.Process.Start("prlimit", ["--pid", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), $"--nofile={limit}"]);
        prlimit.WaitForExit();
        Assert.Equal(0, prlimit.ExitCode);
    }

    private static void Send(System.Diagnostics.Process child, string command)
    {
        child.StandardInput.WriteLine(command);
        child.StandardInput.Flush();
    }

    /// <summary>
    /// Returns the first line that contains text and discards those before it, so callers must wait
    /// for lines in the order they are printed. A null line means the child's output has ended, and
    /// that throws just as a timeout does.
    /// </summary>
    private static string ReadUntil(System.Diagnostics.Process child, string text)
    {
        var read = child.StandardOutput.ReadLineAsync();
        while (read.Wait(Patience) && read.Result is { } line)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return line;
            }
            read = child.StandardOutput.ReadLineAsync();
        }
        throw new TimeoutException($"the listener child never printed '{text}'");
    }
}
