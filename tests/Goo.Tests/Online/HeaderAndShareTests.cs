/*
 * Checks the menu header, the share panel and the player record through the components the game
 * itself builds. The header tests create the header before the controller, so its label and
 * buttons must find the controller later, at run time. The sharing test reads the result from the
 * rig's clipboard and toast event, and the record test reads it from the fake's documents.
 */
using Goo.Online;
using Goo.Platform;
using Goo.Scenes;
using Goo.Flow;

namespace Goo.Tests.Online;

/// <summary>The menu's sats header, sharing and the player record.</summary>
public sealed class HeaderAndShareTests
{
    [Fact]
    public void TheHeaderShowsTheBalanceAndPulsesOnlyWhileItIsPositive()
    {
        using var rig = new BackendRig();
        var header = OnlineCanvas.BuildHeader(UiFactory.Canvas("Menu").Root);
        rig.Settle(1);
        // With no controller yet, the header falls back to a balance of 0.
        Assert.Equal("0 sats", header.MenuSatValueTxt!.text);

        var controller = rig.Controller();
        rig.Settle();
        Assert.Equal("0 sats", header.MenuSatValueTxt.text);
        Assert.False(header.anim!.IsPlaying);

        controller.Totalsats = 5;
        rig.Settle(1);
        Assert.Equal("5 sats", header.MenuSatValueTxt.text);
        Assert.True(header.anim.IsPlaying);

        controller.Totalsats = 0;
        rig.Settle(1);
        Assert.False(header.anim.IsPlaying);
        // Stopping the pulse must also put the scale back to 1, or the header would stay at
        // whatever size the pulse had reached.
        Assert.Equal(1f, header.transform.localScale.X);
    }

    [Fact]
    public void TheHeaderButtonsOpenTheirPanels()
    {
        using var rig = new BackendRig();
        var header = OnlineCanvas.BuildHeader(UiFactory.Canvas("Menu").Root);
        var controller = rig.Controller();
        rig.Settle();

        // Each button is found by its child name and really clicked, so renaming a child in the
        // header breaks this test.
        header.transform.Find("Share")!.gameObject.GetComponent<UiButton>()!.Click();
        header.transform.Find("Leaderboard")!.gameObject.GetComponent<UiButton>()!.Click();
        header.transform.Find("Withdraw")!.gameObject.GetComponent<UiButton>()!.Click();
        header.transform.Find("Wheel")!.gameObject.GetComponent<UiButton>()!.Click();

        Assert.True(controller.SharePanel!.activeSelf);
        Assert.True(controller.LeaderboardPanel!.activeSelf);
        Assert.True(controller.WithdrawPanel!.activeSelf);
        Assert.True(controller.LuckyWheelPanel!.activeSelf);
    }

    [Fact]
    public void SharingPutsTheGreetingAnEmptyLineAndTheStoreListingOnTheClipboard()
    {
        using var rig = new BackendRig();
        // Stored before the panel opens, since the panel takes its count from there. Five
        // invitations open two of the three locks and leave 10 as the next target.
        Prefs.SetInt(ShareManager.TotalInvitedKey, 5);
        TestMenu.Build();
        var controller = rig.Controller();
        controller.OpenSharePanel();
        rig.Settle(1);
        var share = controller.SharePanel!.GetComponent<ShareManager>()!;
        string? toast = null;
        // Subscribed before the click, because the toast is an event and would otherwise be
        // missed.
        rig.Share.ToastRequested += t => toast = t;

        share.ShareBtn();

        Assert.Equal("Hello, This is Goo Builder\n\nhttps://store.goostudio.example/store/apps/details?id=com.goostudio.goobuilder", rig.Clipboard.GetText());
        Assert.Equal(ClipboardShare.CopiedToast, toast);
        Assert.Equal("5", share.TotalInvitedTxt!.text);
        Assert.Equal([false, false, true], share.Locks.Select(l => l.activeSelf));
        Assert.Equal(10, share.currentTarget);
    }

    [Fact]
    public void ThePlayerRecordGoesToOneDocumentPerGamerTag()
    {
        using var rig = new BackendRig();
        var previous = GameServices.Settings;
        // The settings are static, so the old ones are kept and restored in the finally block.
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string> { ["databaseRoot"] = "http://127.0.0.1:1/rtdb/" });
        try
        {
            var database = new GameObject("Database").AddComponent<FireBaseDatabaseController>();
            rig.Settle(1);
            FireBaseDatabaseController.instance!.PostToDatabase("goo fan", "a@example.com");
            // The second post has the same tag and another mail address, so it must replace the
            // first: one document remains, holding the later address.
            FireBaseDatabaseController.instance.PostToDatabase("goo fan", "b@example.com");
            rig.Settle();

            var document = Assert.Single(rig.Fake.Documents);
            // The blank in the tag is escaped as %20 in the document's address, while the stored
            // JSON keeps it as typed.
            Assert.Equal("http://127.0.0.1:1/rtdb/goo%20fan.json", document.Key);
            Assert.Equal("{\"GamerTag\":\"goo fan\",\"Email\":\"b@example.com\"}", document.Value);
            Assert.Same(database, FireBaseDatabaseController.instance);
        }
        finally
        {
            GameServices.Settings = previous;
        }
    }
}
