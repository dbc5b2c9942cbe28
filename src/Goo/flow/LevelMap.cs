using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The level selection's map of the cycle: one tile per level, ticked once completed, gold for the
/// next one (pressing it plays, as the play button does) and dim for those still ahead.
/// </summary>
public sealed class LevelMap : Component
{
    private static readonly Color Ahead = new(0.23f, 0.18f, 0.53f, 0.55f);

    public List<UiButton> tiles = new();

    private int shown = int.MinValue;

    /// <summary>The tile of the level the play button opens: the first not yet completed, or the first once the cycle is done.</summary>
    public static int NextTile(GameData data) =>
        data.completeLevels >= data.levelRange || data.completeLevels < 0 ? 0 : data.completeLevels;

    protected override void Update()
    {
        var data = GameData.GD;
        if (!Exists(data) || data.completeLevels == shown)
        {
            return;
        }
        shown = data.completeLevels;
        var next = NextTile(data);
        for (var i = 0; i < tiles.Count; i++)
        {
            var fill = i == next ? UiTheme.Accent : i < next ? UiTheme.Success : Ahead;
            if (tiles[i].GetComponent<UiPanel>() is { } face)
            {
                face.color = fill;
                face.outlineColor = UiFactory.RimFor(fill).WithAlpha(fill.a);
            }
            if (tiles[i].transform.Find("Caption")?.gameObject.GetComponent<UiLabel>() is { } caption)
            {
                caption.color = i == next ? UiTheme.TextDark : i < next ? UiTheme.Text : UiTheme.TextMuted;
                var number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                caption.text = i < next ? number + " \u2713" : number;
            }
            tiles[i].interactable = i == next;
        }
    }
}
