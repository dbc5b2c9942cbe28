using System.Numerics;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The shape the energy and goo panels share, so the two read as a pair: an icon the rewards fly
/// from, the count, an optional fill bar under it, the countdown to the next unit and a button that
/// opens the buy popup. Built inactive; the caller adds its component and shows it.
/// </summary>
/// <param name="Bar">The fill bar; only on panels built with one.</param>
public sealed record CounterPanel(UiPanel Panel, UiRect Rect, UiImage Icon, UiLabel Count, UiImage? Bar, UiLabel Timer, UiButton More)
{
    private static readonly Vector2 Size = new(380f, 130f);

    /// <param name="icon">The icon and the name the collector finds it by as the rewards' end.</param>
    /// <param name="withBar">A bar under the count: the count then shrinks to body size to make room.</param>
    public static CounterPanel Build(UiRect root, string name, Vector2 position, (string Name, UiIcon Shape) icon, Color color, bool withBar, Action openBuyPopup)
    {
        var panel = UiFactory.Panel(root, name, UiAnchors.TopLeft, position, Size);
        var rect = panel.GetComponent<UiRect>()!;
        panel.gameObject.SetActive(false);
        var symbol = UiFactory.Icon(rect, icon.Name, icon.Shape, color, UiAnchors.Left, new Vector2(70f, 8f), 80f);
        var count = withBar
            ? UiFactory.Label(rect, "Count", "", UiTheme.BodySize, UiAnchors.Center, new Vector2(40f, 22f), new Vector2(200f, 60f))
            : UiFactory.Label(rect, "Count", "", UiTheme.HeadingSize, UiAnchors.Center, new Vector2(40f, 18f), new Vector2(200f, 70f));
        count.shrinkToFit = true;
        UiImage? bar = null;
        if (withBar)
        {
            bar = UiFactory.Image(rect, "Bar", UiShape.RoundedRect, color, UiAnchors.Center, new Vector2(40f, -22f), new Vector2(200f, 22f));
            bar.fillMethod = UiFillMethod.Horizontal;
            bar.emptyColor = UiTheme.Inset;
        }
        var timer = UiFactory.Label(rect, "Timer", "", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(40f, -20f), new Vector2(200f, 40f), UiTheme.TextMuted);
        var more = UiFactory.IconButton(rect, "More", icon.Shape, UiAnchors.Right, new Vector2(-10f, 0f), 70f, openBuyPopup, UiTheme.Success);
        return new CounterPanel(panel, rect, symbol, count, bar, timer, more);
    }
}
