using Goo.Platform;

namespace Goo.Flow;

/// <summary>Shows the player's black goo stock, two digits at least.</summary>
public sealed class GooStockLabel : Component
{
    public UiLabel? label;

    protected override void Update()
    {
        if (label is not null && Exists(GameData.GD))
        {
            label.SetCount(GameData.GD!.totalBlackGoo);
        }
    }
}
