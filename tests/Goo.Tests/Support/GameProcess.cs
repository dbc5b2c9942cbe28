using System.Diagnostics;
using System.Text;

namespace Goo.Tests.Support;

/// <summary>
/// The built game started as its own process (<c>dotnet Goo.dll</c> from the test output), for
/// what only a real process shows: exit codes, signals, files left behind. Output is collected
/// as it comes so a test can wait for a line.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Starts the game; <paramref name="wrapper"/> names a program (and its arguments) that runs it, such as setpriv.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var command = new List<string>(wrapper ?? []) { DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Goo.dll") };
        command.AddRange(args);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in command.Skip(1))
        {
            info.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>Runs the game to its end and returns its exit code.</summary>
    public static (int ExitCode, GameProcess Game) Run(params string[] args)
    {
        var game = Start(args);
        return (game.WaitForExit(), game);
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {Patience.TotalSeconds} s; output so far:\n{Output}\n{Errors}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Waits until the game has printed a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text) => WaitFor($"'{text}'", output => output.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until the game has printed <paramref name="text"/> after the last line containing <paramref name="earlier"/>.</summary>
    public void WaitForOutputAfter(string earlier, string text) => WaitFor($"'{text}' after '{earlier}'", output =>
    {
        var at = output.LastIndexOf(earlier, StringComparison.Ordinal);
        return at >= 0 && output.IndexOf(text, at + earlier.Length, StringComparison.Ordinal) >= 0;
    });

    private void WaitFor(string what, Func<string, bool> printed)
    {
        var watch = Stopwatch.StartNew();
        while (!printed(Output))
        {
            if (process.HasExited)
            {
                process.WaitForExit();
                if (!printed(Output))
                {
                    throw new InvalidOperationException($"the game ended (code {process.ExitCode}) without printing {what}:\n{Output}\n{Errors}");
                }
                return;
            }
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException($"the game did not print {what} within {Patience.TotalSeconds} s:\n{Output}\n{Errors}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>True when the game ends within <paramref name="limit"/>.</summary>
    public bool ExitsWithin(TimeSpan limit) => process.WaitForExit(limit) && process.WaitForExit(TimeSpan.FromSeconds(10));

    public int ExitCode => process.ExitCode;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private static void Append(StringBuilder builder, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (builder)
        {
            builder.AppendLine(line);
        }
    }

    /// <summary>The dotnet host running the tests, so a child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
