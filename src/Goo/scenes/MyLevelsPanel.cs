using System.Globalization;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// "My levels" over the level selection: the player's own levels from the data folder, a page
/// at a time, each ticked once won; pressing one plays it. A file that cannot be played is listed
/// as such and does nothing when pressed.
/// </summary>
public sealed class MyLevelsPanel : Component
{
    public const int PerPage = 6;
    public const string Unplayable = "cannot be played";

    // The panel's foot lies under the bottom banner: the pager sits high enough to stay in view.
    private const float PagerHeight = 110f;

    public List<UiButton> rows = new();
    public List<UiLabel> captions = new();
    public UiLabel? empty;
    public UiLabel? pageLabel;
    public UiButton? previous;
    public UiButton? next;

    private IReadOnlyList<MyLevel> levels = [];
    private int page;

    public IReadOnlyList<MyLevel> Levels => levels;

    public static MyLevelsPanel Build(UiRect selection)
    {
        var face = UiFactory.Panel(selection, "MyLevelsList", UiAnchors.Center, Vector2.Zero, selection.sizeDelta);
        var rect = face.GetComponent<UiRect>()!;
        face.gameObject.SetActive(false);
        var panel = face.gameObject.AddComponent<MyLevelsPanel>();
        UiFactory.Label(rect, "Title", "My levels", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -60f), new Vector2(600f, 80f), UiTheme.Accent);
        UiFactory.Button(rect, "Campaign", "Campaign", UiAnchors.TopRight, new Vector2(-150f, -60f), new Vector2(240f, 80f), () => face.gameObject.SetActive(false), UiTheme.PanelLight);
        for (var i = 0; i < PerPage; i++)
        {
            var row = i;
            var button = UiFactory.Button(rect, $"Row{i + 1}", " ", UiAnchors.Center, new Vector2(0f, 235f - (i * 84f)), new Vector2(860f, 74f), () => panel.Play(row), UiTheme.PanelLight);
            panel.rows.Add(button);
            var caption = button.transform.Find("Caption")!.gameObject.GetComponent<UiLabel>()!;
            // A long file name with its note shrinks to the row rather than running off it.
            caption.shrinkToFit = true;
            panel.captions.Add(caption);
        }
        panel.empty = UiFactory.Label(rect, "Empty", "No levels of your own yet: make one in the editor and save it.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 40f), new Vector2(860f, 200f), UiTheme.TextMuted);
        panel.empty.wrap = true;
        panel.previous = UiFactory.Button(rect, "Previous", "<", UiAnchors.Bottom, new Vector2(-220f, PagerHeight), new Vector2(120f, 80f), panel.PreviousPage, UiTheme.PanelLight);
        panel.pageLabel = UiFactory.Label(rect, "Page", "", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(0f, PagerHeight), new Vector2(300f, 60f), UiTheme.TextMuted);
        panel.next = UiFactory.Button(rect, "Next", ">", UiAnchors.Bottom, new Vector2(220f, PagerHeight), new Vector2(120f, 80f), panel.NextPage, UiTheme.PanelLight);
        return panel;
    }

    /// <summary>Back from a level of the player's own, the menu opens on this list again.</summary>
    public static void ReturnFromMyLevel(MenuCanvasManager menu, MyLevelsPanel panel)
    {
        if (!MyLevelScene.ReturnToList || menu.mainMenu is null || menu.levelSelection is null)
        {
            return;
        }
        MyLevelScene.ListShown();
        menu.mainMenu.gameObject.SetActive(false);
        menu.levelSelection.gameObject.SetActive(true);
        panel.gameObject.SetActive(true);
    }

    public int PageCount => Math.Max(1, (levels.Count + PerPage - 1) / PerPage);

    /// <summary>Reads the folder again: the list shows what is there now.</summary>
    public void Refresh()
    {
        levels = LevelLibrary.OfThisRun?.List() ?? [];
        page = Math.Clamp(page, 0, PageCount - 1);
        Show();
    }

    public void NextPage() => Turn(1);

    public void PreviousPage() => Turn(-1);

    public void Play(int row)
    {
        var index = (page * PerPage) + row;
        if (index < levels.Count && levels[index].Problem is null)
        {
            MyLevelScene.Play(levels[index].FileName);
        }
    }

    protected override void OnEnable() => Refresh();

    private void Turn(int by)
    {
        page = Math.Clamp(page + by, 0, PageCount - 1);
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var index = (page * PerPage) + i;
            var shown = index < levels.Count;
            rows[i].gameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var level = levels[index];
            var playable = level.Problem is null;
            rows[i].interactable = playable;
            // A broken file is named by its file: the name inside may be what broke, and the file is what the player can find and fix.
            captions[i].text = !playable ? $"{level.FileName} ({Unplayable})"
                : MyLevelProgress.IsCompleted(level.FileName) ? level.Name + " \u2713"
                : level.Name;
            captions[i].color = playable ? UiTheme.Text : UiTheme.TextMuted;
        }
        empty?.gameObject.SetActive(levels.Count == 0);
        var paged = PageCount > 1;
        previous?.gameObject.SetActive(paged);
        next?.gameObject.SetActive(paged);
        if (pageLabel is not null)
        {
            pageLabel.text = paged ? string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {PageCount}") : "";
        }
    }
}
