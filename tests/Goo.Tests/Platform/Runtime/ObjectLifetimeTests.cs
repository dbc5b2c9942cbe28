/*
 * Checks how objects and components come to life, are hidden, found, moved and destroyed. The
 * tests act on GameObjects directly and step the engine only where an effect is deferred, so an
 * assertion with no step before it shows that the effect is immediate. Marker counts its Awake,
 * OnEnable and OnDisable calls for the tests to compare. Each test gets its own engine, and the
 * static lookups and GameRandom work without naming one.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class ObjectLifetimeTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenEverythingReadsAbsent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var part = child.AddComponent<Marker>();
        parent.tag = "Player";

        EngineObject.Destroy(parent);
        // Until the frame ends, the object and its parts still count as present.
        Assert.True(parent.IsAlive());
        Assert.True(EngineObject.Exists(part));

        engine.Step(1f / 60f);
        Assert.False(parent.IsAlive());
        Assert.False(EngineObject.Exists(child));
        // The C# reference is still not null; Exists reports that the engine's object behind it is
        // gone. The child and its component go with the parent.
        Assert.False(EngineObject.Exists(part));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var holder = new GameObject("holder");
        var part = holder.AddComponent<Marker>();
        EngineObject.Destroy(part);
        engine.Step(1f / 60f);
        Assert.True(holder.IsAlive());
        Assert.False(part.IsAlive());
        Assert.Null(holder.GetComponent<Marker>());
    }

    [Fact]
    public void ADelayedDestroyWaitsForGameTime()
    {
        var target = new GameObject("target");
        EngineObject.Destroy(target, 0.5f);
        // 20 frames are 0.33 s, before the 0.5 s delay; the 15 after them bring it to 0.58 s.
        engine.StepFrames(20);
        Assert.True(target.IsAlive());
        engine.StepFrames(15);
        Assert.False(target.IsAlive());
    }

    [Fact]
    public void FindByTagAndNameSeeOnlyActiveObjectsInCreationOrder()
    {
        var first = new GameObject("a") { tag = "Goo" };
        var second = new GameObject("b") { tag = "Goo" };
        var hidden = new GameObject("c") { tag = "Goo" };
        hidden.SetActive(false);
        Assert.Same(first, GameObject.FindWithTag("Goo"));
        // The hidden object shares the tag but is left out, and the other two come back in
        // creation order.
        Assert.Equal(new[] { first, second }, GameObject.FindGameObjectsWithTag("Goo"));
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingAppliesEnableAgain()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var marker = child.AddComponent<Marker>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf keeps the child's own setting, while activeInHierarchy also takes in the
        // parent's. That is how the child comes back when the parent does.
        Assert.True(child.activeSelf);
        Assert.Equal(1, marker.Disables);
        parent.SetActive(true);
        // One enable came from AddComponent and the second from showing the parent; no frame is
        // stepped, so the hooks run inside SetActive.
        Assert.Equal(2, marker.Enables);
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWakesWhenTheObjectIsShown()
    {
        var sleeper = new GameObject("sleeper");
        sleeper.SetActive(false);
        var marker = sleeper.AddComponent<Marker>();
        // On an inactive object even Awake is held back until the object is first shown.
        Assert.Equal(0, marker.Awakes);
        sleeper.SetActive(true);
        Assert.Equal(1, marker.Awakes);
        Assert.Equal(1, marker.Enables);
    }

    [Fact]
    public void ChildTransformsFollowTheirParentAndKeepTheirWorldPoseWhenReparented()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(2, 3, 0);
        parent.transform.eulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        // With false the child keeps its local values rather than its world pose, so the parent
        // now moves it.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);

        // Local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0) and moved by
        // (2, 3, 0), which gives (2, 5, 0).
        AssertNear(new Vector3(2, 5, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), parent.transform.InverseTransformPoint(new Vector3(2, 5, 0)));
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);

        // Without the second argument the world pose is kept, so the parent's turn and scale move
        // into the child's own values.
        child.transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.transform.localScale);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        // ToArray draws the numbers now; a lazy query would draw them only after the second engine
        // had restarted the sequence.
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        using var again = new Engine(new EngineOptions { Seed = 1 });
        var second = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Rotation goes through floating-point trigonometry, so exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Marker : Component
    {
        public int Awakes;
        public int Enables;
        public int Disables;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }
}
