/*
 * Checks layer names and masks, and how the collision matrix decides which bodies touch. The
 * constructor names two layers before each test; the matrix test then drops a ball on a box and
 * tells from its final height and recorded collisions whether they met.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class LayerTests : IDisposable
{
    private const int BallLayer = 30;
    private const int GroundLayer = 31;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public LayerTests()
    {
        LayerMask.SetLayerName(BallLayer, "LayerTestBall");
        LayerMask.SetLayerName(GroundLayer, "LayerTestGround");
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void LayersAreNamedAndMasked()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // An unknown name adds no bit and does not throw, so the mask holds just bits 30 and 4.
        Assert.Equal((1 << BallLayer) | (1 << 4), LayerMask.GetMask("LayerTestBall", "Water", "NoSuchLayer"));
        Assert.Equal("LayerTestGround", LayerMask.LayerToName(GroundLayer));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(3, "Mine"));
        // The name already belongs to layer 30, so giving it to layer 28 as well is refused.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(28, "LayerTestBall"));
    }

    /// <summary>
    /// The rows are: pair allowed, so the ball lands; pair ignored, so it falls through; pair
    /// ignored but the ball moved to layer 0 in mid-air, so it lands after all.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void CollisionMatrixDecidesWhoMeetsAndFollowsLayerChanges(bool ignore, bool moveBallToDefault, bool lands)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        Physics2D.IgnoreLayerCollision(BallLayer, GroundLayer, ignore);
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        ground.layer = GroundLayer;
        var ball = Ball("ball", new Vector2(0f, 2f), "dynamic", radius: 0.25f, gravityScale: 1f);
        ball.layer = BallLayer;
        // The ball is still falling after these frames, so the layer change has to reach a body
        // that is already being simulated.
        engine.StepFrames(10);
        if (moveBallToDefault)
        {
            ball.layer = 0;
        }

        engine.StepFrames(90);

        // The layers are passed in the opposite order to the call that set them, which shows that
        // the matrix is symmetric.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(GroundLayer, BallLayer));
        // The top of the ground is at y 0, so a ball at rest has its centre near 0.25 and one that
        // fell through is below 0.
        Assert.Equal(lands, ball.Position2D().Y > 0f);
        Assert.Equal(lands ? 1 : 0, ball.GetComponent<ContactRecorder>()!.Collisions.Count);
    }
}
