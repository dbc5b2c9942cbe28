using System.Numerics;
using nkast.Aether.Physics2D.Collision;

namespace Goo.Platform;

/// <summary>
/// A kind of collider that can live in the layer's own index instead of the engine (see
/// <see cref="Collider2D.QueryOnly"/>): it keeps its shape in body space and answers queries
/// about it exactly. Edges are the one kind: the struts are edges, and nothing else the game
/// builds sits on a layer that touches nothing.
/// </summary>
internal interface IQueryOnlyShape
{
    /// <summary>Takes the shape into body space, from which the index box and the tests work.</summary>
    void MakeQueryShape(in Matrix3x2 toBody);

    /// <summary>World box around the shape at its body's current pose.</summary>
    AABB IndexBox();

    /// <summary>Whether the shape at its body's current pose touches the circle.</summary>
    bool OverlapsCircle(Vector2 centre, float radius);
}
