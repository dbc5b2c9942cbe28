/*
 * Runs the built Goo.Backend.dll as a child process under conditions that must stop its start,
 * then judges it by exit code and printed text. The tests differ only in the address and settings
 * they hand to RunAsync, which gives every run a temporary folder and database path of its own. A
 * backend that starts after all and keeps serving fails the test through the 60 second timeout.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Goo.Backend.Tests;

// The standalone service that cannot start (a bad setting, a taken address) ends with code 1 and
// one line saying why, instead of an unhandled exception that aborts the process.
public sealed class StandaloneStartTests
{
    /// <summary>
    /// The third value is the text the message must contain. It differs from the key in the last
    /// row: choosing postgres without a connection string makes the absent string the thing to
    /// name.
    /// </summary>
    [Theory]
    [InlineData("DayZone", "Mars/Olympus", "Backend:DayZone")]
    [InlineData("SessionLifetime", "soon", "Backend:SessionLifetime")]
    [InlineData("Storage", "postgres", "PostgresConnectionString")]
    public async Task ABadSettingEndsTheStartWithOneLineNamingIt(string key, string value, string named)
    {
        // Port 0 lets the system pick a free port, so the address cannot be what stops the start.
        var (exit, output) = await RunAsync("http://127.0.0.1:0", (key, value));

        Assert.Equal(1, exit);
        Assert.Contains("Goo.Backend: cannot start: ", output, StringComparison.Ordinal);
        Assert.Contains(named, output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AMalformedConnectionStringEndsTheStartWithoutShowingIt()
    {
        // The misspelt keyword makes the string unparsable, and the value beside it is a marker to
        // search the output for.
        var (exit, output) = await RunAsync("http://127.0.0.1:0", ("Storage", "postgres"), ("PostgresConnectionString", "Host=db;Passwrod=s3cret-value"));

        Assert.Equal(1, exit);
        Assert.Contains("Goo.Backend: cannot start: ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret-value", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnAddressAnotherProgramHoldsEndsTheStartWithOneLineNamingIt()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        // The port is known only once the listener has started, and it stays held until the test
        // ends, so the child cannot bind it.
        taken.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}";

        var (exit, output) = await RunAsync(address);

        Assert.Equal(1, exit);
        Assert.Contains($"Goo.Backend: cannot start: Failed to bind to address {address}", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    private static async Task<(int Exit, string Output)> RunAsync(string urls, params (string Key, string Value)[] settings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Goo.Backend.dll"), "--urls", urls },
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["Backend__DatabasePath"] = Path.Combine(folder, "backend.db");
            foreach (var (key, value) in settings)
            {
                // .NET configuration reads a double underscore in a variable name as a colon:
                // Backend__DayZone becomes Backend:DayZone.
                start.Environment["Backend__" + key] = value;
            }

            using var process = Process.Start(start)!;
            // Both reads begin before the wait, since a child that fills a redirected pipe nobody
            // empties would block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancelling the wait leaves the child running, so it is killed here before its
                // folder is deleted.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the backend did not end its start within 60 s");
            }

            // All of standard output comes before all of standard error, so the text does not show
            // the order in time between the two.
            return (process.ExitCode, await output + await errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
