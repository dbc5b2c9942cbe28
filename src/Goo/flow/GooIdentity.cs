using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The game as the host presents it: its names, its window and the house ads that promote it.</summary>
public static class GooIdentity
{
    public static readonly GameIdentity Game = new()
    {
        ProductName = "Goo Builder",
        DataFolderName = "GooBuilder",
        WindowTitle = "Goo Builder",
        LogCategory = "Goo",
        CommandName = "Goo",
        Ads = new AdCreative
        {
            Icon = CurrencyArt.GooDrop,
            IconColor = CurrencyArt.Goo,
            Headline = "Stack higher with Goo Builder!",
            WelcomeBack = "Welcome back to the goo!",
            BannerIcon = CurrencyArt.GooDrop,
            BannerText = "Goo Builder - build, stretch, reach the pipe!",
            MrecIcon = UiIcon.Wheel,
            ExpandedIcon = CurrencyArt.SatsCoin,
            ExpandedIconColor = CurrencyArt.Sats,
            ExpandedHeadline = "Goo Builder: stack, stretch and reach the pipe!",
        },
    };
}
