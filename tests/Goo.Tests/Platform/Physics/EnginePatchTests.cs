using System.Reflection;
using System.Runtime.Loader;
using Goo.EnginePatch;

namespace Goo.Tests.Platform.Physics;

/// <summary>The engine every project runs is the build-time patched copy, and the patch changes nothing but the timing and the joint break check no joint of the game needs.</summary>
public sealed class EnginePatchTests
{
    private static readonly string Unpatched = Path.Combine(AppContext.BaseDirectory, "unpatched-engine", "Aether.Physics2D.dll");

    private static Assembly Engine => typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;

    [Fact]
    public void TheEngineInUseHasNoTimingOrBreakCheckInItsSolverAndKeepsItsNotices()
    {
        Assert.Equal(8, EnginePatcher.CountTimingCalls(Unpatched));
        Assert.Equal(0, EnginePatcher.CountTimingCalls(Engine.Location));
        Assert.Equal(1, EnginePatcher.CountBreakChecks(Unpatched));
        Assert.Equal(0, EnginePatcher.CountBreakChecks(Engine.Location));
        Assert.Contains("Kastellanos Nikolaos", Engine.GetCustomAttribute<AssemblyCopyrightAttribute>()!.Copyright);
        Assert.Equal("2.2.0.0", Engine.GetName().Version!.ToString());
        Assert.Contains(Engine.GetCustomAttributes<AssemblyMetadataAttribute>(), a => a.Key == "Modified" && a.Value == EnginePatcher.PatchNote);
    }

    [Fact]
    public void ADifferentBuildOfTheEngineIsRefusedAndNothingIsWritten()
    {
        using var folder = new TempFolder();
        var other = folder.File("Aether.Physics2D.dll");
        var bytes = File.ReadAllBytes(Unpatched);
        bytes[^1] ^= 0xff;
        File.WriteAllBytes(other, bytes);
        var output = Path.Combine(folder.Path, "patched", "Aether.Physics2D.dll");
        var refused = Assert.Throws<EnginePatchException>(() => EnginePatcher.Patch(other, output));
        Assert.Contains("refusing to patch", refused.Message);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void PatchedAndUnpatchedEnginesMoveTheTowerBitForBitAlikeOver600Steps()
    {
        var before = RunTower(Unpatched);
        var after = RunTower(Engine.Location);
        Assert.Equal(before.Length, after.Length);
        var moved = 0;
        var start = RunTower(Engine.Location, steps: 0);
        for (var i = 0; i < before.Length; i++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(before[i]) == BitConverter.SingleToInt32Bits(after[i]), $"coordinate {i}: {before[i]:R} unpatched, {after[i]:R} patched");
            moved += after[i] != start[i] ? 1 : 0;
        }
        // The joints hold the tower within a millimetre, but every dynamic ball sags a little and the dropped ones fall.
        Assert.True(moved > before.Length / 2, $"only {moved} of {before.Length} coordinates moved: the scene did not exercise the solver");
    }

    /// <summary>Runs <see cref="BareTower"/> against the engine at <paramref name="enginePath"/>, loaded on its own.</summary>
    private static float[] RunTower(string enginePath, int steps = 600)
    {
        var context = new SingleEngineContext(enginePath);
        try
        {
            var tests = context.LoadFromAssemblyPath(typeof(BareTower).Assembly.Location);
            var run = tests.GetType(typeof(BareTower).FullName!)!.GetMethod(nameof(BareTower.Run))!;
            return (float[])run.Invoke(null, [steps])!;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Gives its assemblies the engine at one path and everything else from the default context.</summary>
    private sealed class SingleEngineContext(string enginePath) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name == "Aether.Physics2D" ? LoadFromAssemblyPath(enginePath) : null;
    }
}
