using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A hurdle: spikes kill a ball, gears and water tear a joined ball out of the structure.</summary>
public sealed class BreakGoo : Component
{
    public enum HurdleType
    {
        None = 0,
        Spicke = 1,
        Gear = 2,
        Water = 3,
    }

    public HurdleType hurdleType;
    public GameObject? collisionObj;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (IsPlaying() && collision.gameObject.layer == LayerMask.NameToLayer(GooLayers.Point))
        {
            collisionObj = collision.gameObject;
            DamageManager();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var layer = other.gameObject.layer;
        if (IsPlaying() && (layer == LayerMask.NameToLayer(GooLayers.Point) || layer == LayerMask.NameToLayer(GooLayers.FreePoint)))
        {
            collisionObj = other.gameObject;
            DamageManager();
        }
    }

    /// <summary>Acts on a ball that already lies in the hurdle, as a fresh contact would.</summary>
    public void Meet(GameObject ball)
    {
        if (IsPlaying())
        {
            collisionObj = ball;
            DamageManager();
        }
    }

    public void DamageManager()
    {
        if (hurdleType == HurdleType.None || collisionObj is null)
        {
            return;
        }
        collisionObj.GetComponent<LineManager>()?.BreakGooStructure(hurdleType);
    }

    private static bool IsPlaying() => Exists(GameManager.GM) && GameManager.GM.gameState == GameManager.GameState.Started;
}
