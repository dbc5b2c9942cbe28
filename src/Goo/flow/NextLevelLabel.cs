using System.Globalization;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Names the level the play button will open: the first one not yet completed in this cycle.</summary>
public sealed class NextLevelLabel : Component
{
    public UiLabel? label;

    /// <summary>The levels' names in play order; a level without one is named by its number.</summary>
    public string[] names = [];

    private int shown = -1;

    protected override void Update()
    {
        var data = GameData.GD;
        if (label is null || !Exists(data) || data.completeLevels == shown)
        {
            return;
        }
        shown = data.completeLevels;
        var next = LevelMap.NextTile(data);
        label.text = next < names.Length ? names[next] : "Level " + (next + 1).ToString(CultureInfo.InvariantCulture);
    }
}
