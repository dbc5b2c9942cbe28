namespace Goo.EnginePatch;

/// <summary>Goo.EnginePatch INPUT OUTPUT: writes the patched engine (see <see cref="EnginePatcher"/>); run by the build.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Goo.EnginePatch <Aether.Physics2D.dll> <patched output>");
            return 2;
        }
        try
        {
            EnginePatcher.Patch(args[0], args[1]);
            Console.WriteLine($"engine patched: {args[1]}");
            return 0;
        }
        catch (EnginePatchException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
