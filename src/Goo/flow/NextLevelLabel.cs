using System.Globalization;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Names the level the play button will open: the first one not yet completed in this cycle.</summary>
public sealed class NextLevelLabel : Component
{
    public UiLabel? label;

    private int shown = -1;

    protected override void Update()
    {
        var data = GameData.GD;
        if (label is null || !Exists(data) || data!.completeLevels == shown)
        {
            return;
        }
        shown = data.completeLevels;
        var next = data.completeLevels >= data.levelRange ? 1 : data.completeLevels + 1;
        label.text = "Level " + next.ToString(CultureInfo.InvariantCulture);
    }
}
