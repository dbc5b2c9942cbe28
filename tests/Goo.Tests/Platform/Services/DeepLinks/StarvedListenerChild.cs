using System.Diagnostics;
using System.Runtime.CompilerServices;
using Goo.Platform;

namespace Goo.Tests.Platform.Services.DeepLinks;

/// <summary>
/// A child process that runs a redirect listener and, on command, uses up the file handles the
/// test leaves it (with prlimit) so that accepting a connection fails for real (EMFILE), then
/// gives them back. The test assembly
/// is started with <c>dotnet Goo.Tests.dll</c> and an environment variable; the module initializer
/// takes over before the generated entry point runs. It speaks line by line: it prints
/// "port N", every log line, and "link URL" for each redirect; it reads "fill" and "relieve".
/// </summary>
public static class StarvedListenerChild
{
    public const string Variable = "GOO_TESTS_STARVED_LISTENER";
    public const string RedirectPath = "/wallet/callback";

    public static Process Start()
    {
        var info = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StarvedListenerChild).Assembly.Location);
        info.Environment[Variable] = "1";
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the listener child");
    }

#pragma warning disable CA2255 // the test assembly doubles as the child program
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            return;
        }

        var output = TextWriter.Synchronized(Console.Out);
        Log.Written += (_, message) => output.WriteLine(message);
        using var listener = new LoopbackRedirectListener(0, RedirectPath, "Goo Builder", link => output.WriteLine($"link {link}"));
        // Warmed up now, as in a running game: once starved, the child could neither load the
        // assembly a first log line needs nor start the timer thread a first delay needs.
        Task.Delay(1).Wait();
        Log.Info($"port {listener.Port}");
        output.Flush();
        var fillers = new List<FileStream>();
        while (Console.In.ReadLine() is { } command)
        {
            if (command == "fill")
            {
                // The test has lowered this process's handle limit: take every handle left under it.
                try
                {
                    while (true)
                    {
                        fillers.Add(new FileStream("/dev/null", FileMode.Open, FileAccess.Read));
                    }
                }
                catch (IOException)
                {
                }
                output.WriteLine("starved");
            }
            else if (command == "relieve")
            {
                fillers.ForEach(f => f.Dispose());
                fillers.Clear();
                output.WriteLine("relieved");
            }
            output.Flush();
        }
        Environment.Exit(0);
    }
}
