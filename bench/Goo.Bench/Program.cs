/*
 * Runs the benchmark named by the first argument and returns its result as the process exit code.
 * The whole array is passed on, name included, so a benchmark's own options start at args[1].
 */
namespace Goo.Bench;

// Benchmarks are picked by name: dotnet run -c Release --project bench/Goo.Bench -- <name>
public static class Program
{
    public static int Main(string[] args)
    {
        // No arguments gives an empty name, which matches no case and ends at the usage text.
        // Matching is case-sensitive, so "Physics" ends there too.
        var name = args.Length > 0 ? args[0] : "";
        switch (name)
        {
            case "physics": return Physics.PhysicsBench.Run(args);
            case "backend": return Backend.BackendBench.Run(args);
            case "level": return Level.LevelBench.Run(args);
            case "scale": return Level.ScaleBench.Run(args);
            case "window": return Level.WindowBench.Run(args);
            case "settings": return Level.SettingsBench.Run(args);
            case "strain": return Level.StrainBench.Run(args);
            case "garbage": return Level.GarbageBench.Run(args);
            case "hitch": return Level.HitchBench.Run(args);
            case "online": return Online.OnlineBench.Run(args);
            case "editor": return Editor.EditorBench.Run(args);
            case "focus": return Menu.FocusBench.Run(args);
            default:
                Console.Error.WriteLine("usage: Goo.Bench physics|backend|level|scale|window|settings|strain|garbage|hitch|online|editor|focus [options]");
                // Code 2 tells a bad name apart from a failed run, such as the 1 that OnlineBench
                // can return.
                return 2;
        }
    }
}
