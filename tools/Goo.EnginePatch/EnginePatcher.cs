using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Goo.EnginePatch;

/// <summary>
/// A workaround for an upstream default: the Aether.Physics2D 2.2.0 package is compiled with its
/// diagnostics constant on, so <c>Island.Solve</c> starts and stops a Stopwatch around every joint
/// in every solver iteration. At 2000 balls that timing is a fifth of a frame and the solver runs
/// about three times slower than the same code built without it. This removes exactly the eight
/// Stopwatch calls of that method (six Start and Stop calls in the joint loops, and the reading
/// and reset of the watch after them, whose reading becomes the constant 0 an unstarted watch
/// gives). It also drops the one call of <c>Joint.Validate</c> from the same loops: the check
/// whether a joint's reaction force has passed its breakpoint, made for every joint in every
/// velocity iteration. The game sets no breakpoint (the physics layer has no way to), so no
/// joint breaks by force and the check only costs; the engine would still break a joint whose
/// force is no longer a number, but a structure in that state has already come apart. Nothing
/// else changes: the assembly keeps its identity, copyright and licence notices. It patches only
/// the one build it was written against, recognised by the SHA-256 of the whole file, and
/// refuses any other, so an engine update cannot be patched blindly.
/// </summary>
public static class EnginePatcher
{
    /// <summary>SHA-256 of lib/net8.0/Aether.Physics2D.dll in the Aether.Physics2D 2.2.0 package.</summary>
    public const string ExpectedSha256 = "a35c71a9baca513c0b50bbe29ebced17719de0349115c4c32a88f6f09ae0c121";

    public const string PatchNote = "Island.Solve: its diagnostics Stopwatch calls and its joint breakpoint check removed at build time by Goo.EnginePatch";

    private const string IslandType = "nkast.Aether.Physics2D.Dynamics.Island";
    private const string WatchField = "_watch";
    private const int ExpectedCalls = 8;
    private const string JointType = "nkast.Aether.Physics2D.Dynamics.Joints.Joint";

    /// <summary>Writes the patched engine to <paramref name="output"/> (atomically); throws <see cref="EnginePatchException"/> for any other build.</summary>
    public static void Patch(string input, string output)
    {
        var bytes = File.ReadAllBytes(input);
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (hash != ExpectedSha256)
        {
            throw new EnginePatchException($"refusing to patch {input}: its SHA-256 is {hash}, not that of the Aether.Physics2D 2.2.0 build this patch was written for ({ExpectedSha256})");
        }
        using var module = ModuleDefinition.ReadModule(new MemoryStream(bytes));
        var solve = FindSolve(module);
        var calls = TimingCalls(solve);
        if (calls.Count != ExpectedCalls)
        {
            throw new EnginePatchException($"refusing to patch {input}: expected {ExpectedCalls} Stopwatch calls in Island.Solve, found {calls.Count}");
        }
        var checks = BreakChecks(solve);
        if (checks.Count != 1)
        {
            throw new EnginePatchException($"refusing to patch {input}: expected one joint breakpoint check in Island.Solve, found {checks.Count}");
        }
        foreach (var check in checks)
        {
            // joint; step.inv_dt; callvirt Validate: the three loads and the call become no-ops, leaving the stack as it was.
            for (var (instruction, i) = (check, 0); i < 4; instruction = instruction.Previous, i++)
            {
                instruction.OpCode = OpCodes.Nop;
                instruction.Operand = null;
            }
        }
        foreach (var call in calls)
        {
            // Rewriting in place keeps every instruction, so branch targets and handlers stay as they were.
            call.Previous.Previous.OpCode = OpCodes.Nop;
            call.Previous.OpCode = OpCodes.Nop;
            call.Previous.Operand = null;
            var returnsTicks = call.Operand is MethodReference { Name: "get_ElapsedTicks" };
            if (!returnsTicks)
            {
                call.OpCode = OpCodes.Nop;
                call.Operand = null;
            }
            else
            {
                call.OpCode = OpCodes.Ldc_I8;
                call.Operand = 0L;
            }
        }
        Note(module);
        var folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(output)}.{Environment.ProcessId}.tmp");
        try
        {
            module.Write(temporary, new WriterParameters { DeterministicMvid = true });
            File.Move(temporary, output, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>How many Stopwatch calls the solver of the engine at <paramref name="path"/> makes (8 unpatched, 0 patched).</summary>
    public static int CountTimingCalls(string path)
    {
        using var module = ModuleDefinition.ReadModule(path);
        return TimingCalls(FindSolve(module)).Count;
    }

    /// <summary>How many joint breakpoint checks the solver of the engine at <paramref name="path"/> makes (1 unpatched, 0 patched).</summary>
    public static int CountBreakChecks(string path)
    {
        using var module = ModuleDefinition.ReadModule(path);
        return BreakChecks(FindSolve(module)).Count;
    }

    private static MethodDefinition FindSolve(ModuleDefinition module)
    {
        var island = module.GetType(IslandType) ?? throw new EnginePatchException($"{module.Name} has no type {IslandType}");
        return island.Methods.SingleOrDefault(m => m.Name == "Solve" && m.HasBody)
            ?? throw new EnginePatchException($"{IslandType} has no Solve method");
    }

    /// <summary>The <c>callvirt</c> instructions on the watch: Start, Stop, ElapsedTicks and Reset, each after <c>ldarg.0; ldfld _watch</c>.</summary>
    private static List<Instruction> TimingCalls(MethodDefinition solve)
    {
        var found = new List<Instruction>();
        foreach (var instruction in solve.Body.Instructions)
        {
            if (instruction.OpCode != OpCodes.Callvirt
                || instruction.Operand is not MethodReference { DeclaringType.FullName: "System.Diagnostics.Stopwatch", Name: "Start" or "Stop" or "get_ElapsedTicks" or "Reset" }
                || instruction.Previous is not { OpCode.Code: Code.Ldfld, Operand: FieldReference { Name: WatchField } } load
                || load.Previous is not { OpCode.Code: Code.Ldarg_0 })
            {
                continue;
            }
            found.Add(instruction);
        }
        return found;
    }

    /// <summary>The <c>callvirt Joint.Validate</c> instructions, each after <c>ldloc joint; ldarg.1; ldfld TimeStep.inv_dt</c>.</summary>
    private static List<Instruction> BreakChecks(MethodDefinition solve)
    {
        var found = new List<Instruction>();
        foreach (var instruction in solve.Body.Instructions)
        {
            if (instruction.OpCode != OpCodes.Callvirt
                || instruction.Operand is not MethodReference { DeclaringType.FullName: JointType, Name: "Validate" }
                || instruction.Previous is not { OpCode.Code: Code.Ldfld, Operand: FieldReference { Name: "inv_dt" } } invDt
                || invDt.Previous is not { OpCode.Code: Code.Ldarg_1 } step
                || step.Previous is not { OpCode.Code: Code.Ldloc or Code.Ldloc_S or Code.Ldloc_0 or Code.Ldloc_1 or Code.Ldloc_2 or Code.Ldloc_3 })
            {
                continue;
            }
            found.Add(instruction);
        }
        return found;
    }

    /// <summary>Marks the assembly as changed, beside the untouched copyright and licence notices.</summary>
    private static void Note(ModuleDefinition module)
    {
        var attribute = new TypeReference("System.Reflection", "AssemblyMetadataAttribute", module, module.TypeSystem.CoreLibrary);
        var constructor = new MethodReference(".ctor", module.TypeSystem.Void, attribute) { HasThis = true };
        constructor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        constructor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        var note = new CustomAttribute(constructor);
        note.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, "Modified"));
        note.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, PatchNote));
        module.Assembly.CustomAttributes.Add(note);
    }
}
