using Goo.Platform;

namespace Goo.Scenes;

/// <summary>Gives everything that enters it the zone's colour, and turns it back on the next entry.</summary>
public sealed class TintZone : Component
{
    public Color tint = Color.FromHex(0x5bc0be);

    private readonly Dictionary<ShapeRenderer, Color> original = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var look = other.GetComponent<ShapeRenderer>();
        if (look is null)
        {
            return;
        }
        if (original.Remove(look, out var before))
        {
            look.color = before;
            return;
        }
        original[look] = look.color;
        look.color = tint;
    }
}
