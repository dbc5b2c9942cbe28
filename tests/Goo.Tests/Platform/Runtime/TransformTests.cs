/*
 * Checks the world matrices, positions and versions that transforms work out through their
 * parents. One test compares matrices bit for bit with the full scale, rotation and translation
 * product, over positions chosen for their awkward floating-point behaviour. The other runs a
 * chain of moves on a small hierarchy and checks after each that the leaf's version, world
 * position and inverse agree with it.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class TransformTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Besides plain values these hold negative zero, a subnormal, numbers near the float limit,
    /// infinity and NaN. In a full product zero times infinity gives NaN in cells that a plain
    /// translation matrix leaves at 0 or 1, so a shortcut that only copies the position would
    /// differ there.
    /// </summary>
    public static TheoryData<float, float, float> Positions => new()
    {
        { 0f, 0f, 0f },
        { -0f, -0f, -0f },
        { -3.25f, 1e-40f, 0.5f },
        { 123456.78f, -9.81e-7f, -1f },
        { 3e38f, 3e38f, 0f },
        { float.PositiveInfinity, 0f, 0f },
        { float.NaN, -0f, 1f },
    };

    /// <summary>World matrices feed the strut edges the queries see, so a shortcut must give the very bits of the full product.</summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void AnUnturnedUnscaledRootsMatrixIsBitForBitTheFullProduct(float x, float y, float z)
    {
        var position = new Vector3(x, y, z);
        var root = new GameObject("root");
        root.transform.localPosition = position;
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0.5f, -0f, 0f);

        var full = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        AssertSameBits(full, root.transform.localToWorldMatrix);
        // Vectors are rows here, so the child's own matrix stands on the left and the parent's is
        // applied after it.
        AssertSameBits(Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(0.5f, -0f, 0f) * full, child.transform.localToWorldMatrix);
    }

    /// <summary>
    /// A move reaches the transforms below only through their ancestors' versions: the world pose
    /// of a grandchild must follow every ancestor's move, a reparenting and a move of the new
    /// parent, and its version must change each time and never come back to one seen before; a
    /// move of a former ancestor leaves it alone.
    /// </summary>
    [Fact]
    public void AGrandchildFollowsEveryMoveAboveItAndItsVersionNeverRepeats()
    {
        var root = new GameObject("root").transform;
        var middle = new GameObject("middle").transform;
        middle.SetParent(root, false);
        middle.localPosition = new Vector3(1f, 0f, 0f);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(middle, false);
        leaf.localPosition = new Vector3(0f, 2f, 0f);
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-50f, 0f, 0f);
        var seen = new HashSet<int> { leaf.Version };
        Assert.Equal(new Vector3(1f, 2f, 0f), leaf.position);

        // The moves build on each other, so their order matters. The leaf starts at (1, 2, 0);
        // moving the root by 10 gives (11, 2, 0); the quarter turn swings its offset (0, 2) to
        // (-2, 0), giving 9; doubling the root's scale gives 10 + 2 * (1 - 2) = 8. Under the other
        // root at -50 it keeps 8, an offset of 58, so moving that root to -40 gives 18.
        var moves = new (string Name, Action Move, Vector3 Expected, bool Reaches)[]
        {
            ("root moved", () => root.localPosition = new Vector3(10f, 0f, 0f), new Vector3(11f, 2f, 0f), true),
            ("middle turned a quarter", () => middle.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), new Vector3(9f, 0f, 0f), true),
            ("root scaled", () => root.localScale = new Vector3(2f, 2f, 1f), new Vector3(8f, 0f, 0f), true),
            ("leaf moved to another root, staying put", () => leaf.SetParent(other), new Vector3(8f, 0f, 0f), true),
            ("new root moved", () => other.localPosition = new Vector3(-40f, 0f, 0f), new Vector3(18f, 0f, 0f), true),
            ("old root moved", () => root.localPosition = Vector3.Zero, new Vector3(18f, 0f, 0f), false),
        };
        foreach (var (name, move, expected, reaches) in moves)
        {
            var before = leaf.Version;
            move();
            if (reaches)
            {
                // The version is read before the position, so it must show an ancestor's move
                // without a pose query coming first. Add returns false for a version already seen.
                Assert.True(seen.Add(leaf.Version), $"{name}: the version {leaf.Version} was seen before");
            }
            else
            {
                Assert.Equal(before, leaf.Version);
            }
            var position = leaf.position;
            Assert.True(Vector3.Distance(expected, position) < 1e-4f, $"{name}: at {position}, expected {expected}");
            // The leaf's own position must map back to its local origin; an inverse kept from
            // before the move would miss it.
            Assert.True(Vector3.Distance(Vector3.Zero, leaf.InverseTransformPoint(position)) < 1e-4f, $"{name}: the inverse is stale");
        }
    }

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var e = BitConverter.SingleToInt32Bits(expected[row, column]);
                var a = BitConverter.SingleToInt32Bits(actual[row, column]);
                // Comparing bits tells 0 from -0, which == would not. Two NaNs match whatever
                // their bits, since only being NaN matters.
                Assert.True(e == a || (float.IsNaN(expected[row, column]) && float.IsNaN(actual[row, column])), $"M{row + 1}{column + 1}: {expected[row, column]:R} expected, {actual[row, column]:R}");
            }
        }
    }
}
