/*
 * Checks the consent popup that stands before the splash and the ads. Build sets up the start
 * screen with splash, ad manager and accept button all switched off, so whatever is on afterwards
 * was switched on by the popup. A stored answer lets the player straight through; without one, the
 * button appears after a second and a click stores the answer.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class ConscentPopupTests : IDisposable
{
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    private sealed record StartScreen(ConscentPopup Popup, Splash Splash, GameObject AdManager, UiButton Accept);

    private static StartScreen Build()
    {
        var splash = RewardsRig.Make<Splash>("Splash", s => s.enabled = false);
        var adManager = new GameObject("MaxAdsManager");
        // Switched off before the component is added, so the ads cannot start until the popup
        // activates the object.
        adManager.SetActive(false);
        adManager.AddComponent<MaxAdsManager>();
        var accept = RewardsRig.Button("Accept");
        accept.gameObject.SetActive(false);
        var popup = RewardsRig.Make<ConscentPopup>("ConsentPopup", p =>
        {
            p.splash = splash;
            p.masManager = adManager;
            p.acceptButton = accept.gameObject;
        });
        // Attached afterwards, because the handler belongs to the popup made just above.
        accept.onClick.Add(popup.ConscentAccept);
        return new StartScreen(popup, splash, adManager, accept);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AReturningPlayerGoesStraightOnInTheFrameThePopupIsShown(int stored)
    {
        // Either stored value, 1 or 2, counts as an answer already given.
        Prefs.SetInt("ConsentPopUp", stored);

        var screen = Build();

        // No frame is stepped by the test here, so the popup has to act as soon as it is shown.
        Assert.True(screen.Splash.enabled);
        Assert.True(screen.AdManager.activeSelf);
        Assert.False(screen.Popup.gameObject.activeSelf);
        rig.PlayUntil(() => rig.Ads.IsInitialized, 1f);
    }

    [Fact]
    public void ANewPlayerCanAcceptOnlyAfterASecondAndAcceptingStartsTheSplashAndTheAds()
    {
        var screen = Build();
        rig.Play(0.9f);
        // Clicked while the button is still hidden, which must have no effect.
        screen.Accept.Click();

        Assert.False(screen.Accept.gameObject.activeSelf);
        Assert.False(Prefs.HasKey("ConsentPopUp"));
        Assert.False(screen.Splash.enabled);
        Assert.False(screen.AdManager.activeSelf);
        Assert.False(rig.Ads.IsInitialized);

        // 0.9 and 0.2 seconds add up to 1.1, just past the one-second delay.
        rig.Play(0.2f);
        Assert.True(screen.Accept.gameObject.activeSelf);
        screen.Accept.Click();

        Assert.Equal(2, Prefs.GetInt("ConsentPopUp"));
        Assert.True(screen.Splash.enabled);
        Assert.True(screen.AdManager.activeSelf);
        Assert.False(screen.Popup.gameObject.activeSelf);
        rig.PlayUntil(() => rig.Ads.IsInitialized, 1f);
    }

    [Fact]
    public void ThePrivacyLinkOpensThePrivacyPolicy()
    {
        var screen = Build();

        screen.Popup.PrivacyPolicy();

        // The constant passes through Uri so both sides have the same normalised form; Single also
        // rules out a second opening.
        Assert.Equal(new Uri(Constant.PP).AbsoluteUri, Assert.Single(rig.Browser.Recorded));
    }
}
