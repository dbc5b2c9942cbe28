/*
 * Launches Goo.Backend.dll as a child process and turns it into an address that clients can use.
 * StartAsync starts it, begins reading both output streams and waits on the listening task, which
 * Keep completes when it sees the line with the address and the Exited handler fails if the
 * process ends first. The latest output lines are kept to explain a failure. Whoever receives the
 * object must dispose it, as that is what ends the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Goo.Backend.Tests.Support;

// The standalone backend in a process of its own, on a free loopback port, as a deployment runs
// it; settings go in through the environment, as a deployment's secrets would.
public sealed partial class BackendProcess : IAsyncDisposable, IBackendAddress
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    /// <summary>
    /// Completed from the process callbacks; asynchronous continuations keep the waiting StartAsync
    /// from running on, and holding up, the thread that delivers output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BackendProcess(IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Goo.Backend.dll"), "--urls", "http://127.0.0.1:0" },
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        // This category must stay at Information although the rest is quieter, because its "Now
        // listening on" line is the only source of the address.
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        foreach (var (key, value) in settings)
        {
            // "WalletClient:ClientId" becomes Backend__WalletClient__ClientId, which configuration
            // reads back with colons.
            start.Environment["Backend__" + key.Replace(":", "__")] = value;
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Keep(line.Data);
        process.ErrorDataReceived += (_, line) => Keep(line.Data);
        // An exit after the address is known changes nothing, since TrySetException has no effect
        // on a completed task.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The backend exited: " + Output));
        process.EnableRaisingEvents = true;
    }

    public Uri Address { get; private set; } = null!;

    public string Output => string.Join("\n", output);

    // Keys are backend settings without the "Backend:" prefix, e.g. "DailyAllowance".
    public static async Task<BackendProcess> StartAsync(IReadOnlyDictionary<string, string> settings)
    {
        var backend = new BackendProcess(settings);
        backend.process.Start();
        backend.process.BeginOutputReadLine();
        backend.process.BeginErrorReadLine();
        try
        {
            backend.Address = await backend.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            // The caller gets no object when the start fails, so the child has to be ended here.
            await backend.DisposeAsync();
            throw;
        }

        return backend;
    }

    public HttpClient NewHttpClient() => new(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = Address };

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        process.Dispose();
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }

        output.Enqueue(line);
        // The oldest lines go first, which bounds memory at about 200 lines for a long run.
        while (output.Count > 200)
        {
            output.TryDequeue(out _);
        }

        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(new Uri(match.Groups[1].Value.TrimEnd('/') + "/"));
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
