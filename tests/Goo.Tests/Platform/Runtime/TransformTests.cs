using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class TransformTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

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
        AssertSameBits(Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(0.5f, -0f, 0f) * full, child.transform.localToWorldMatrix);
    }

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var e = BitConverter.SingleToInt32Bits(expected[row, column]);
                var a = BitConverter.SingleToInt32Bits(actual[row, column]);
                Assert.True(e == a || (float.IsNaN(expected[row, column]) && float.IsNaN(actual[row, column])), $"M{row + 1}{column + 1}: {expected[row, column]:R} expected, {actual[row, column]:R}");
            }
        }
    }
}
