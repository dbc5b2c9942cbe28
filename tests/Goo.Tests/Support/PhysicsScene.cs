using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A ball; "none" as the kind gives a collider without a body of its own.</summary>
    public static GameObject Ball(string name, Vector2 at, string kind, bool trigger = false, float radius = 0.5f, float gravityScale = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        if (kind != "none")
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = Enum.Parse<RigidbodyType2D>(kind, ignoreCase: true);
            rb.gravityScale = gravityScale;
        }
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>A static box with no body component.</summary>
    public static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    public static Vector2 Position2D(this GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
