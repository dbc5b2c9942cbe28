using System.Diagnostics;
using System.Runtime.CompilerServices;
using Goo.Platform;

namespace Goo.Tests.Platform.Store;

/// <summary>
/// A child process that saves the store in a tight loop until it is killed. The test assembly is
/// started with <c>dotnet Goo.Tests.dll</c> and an environment variable; the module initializer
/// takes over before the (empty) generated entry point runs.
/// </summary>
public static class StoreWriterChild
{
    public const string PathVariable = "GOO_TESTS_STORE_WRITER";

    /// <summary>Bulk per save, so that a kill often lands in the middle of writing a file.</summary>
    public static string Payload(int counter) => new((char)('a' + counter % 26), 100_000 + counter % 97);

    public static Process Start(string storePath)
    {
        var info = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StoreWriterChild).Assembly.Location);
        info.Environment[PathVariable] = storePath;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the store writer");
    }

#pragma warning disable CA2255 // the test assembly doubles as the child program
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var store = KeyValueStore.Open(path);
        var counter = store.GetInt("counter");
        while (true)
        {
            counter++;
            store.SetInt("counter", counter);
            store.SetString("payload", Payload(counter));
            store.Save();
            Console.Out.WriteLine(counter);
            Console.Out.Flush();
        }
    }
}
