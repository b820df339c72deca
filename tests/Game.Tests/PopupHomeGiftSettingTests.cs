/*
 * Exercises the daily gift and settings popups on a HomeHost, clicking buttons by name and
 * checking coins, stored preferences, labels, sprites and opened links. The usual order is to show
 * a popup, step one frame, then click or read it. The gift tests also call DrawReward directly
 * with a config of their own to pin down the range. The link tests change static Application and
 * SDKDataAssets values to choose what a click opens and how opening it fails.
 */
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

public class PopupHomeGiftSettingTests
{
    [Fact]
    public void The_free_gift_draws_from_its_range_and_a_claim_pays_stores_and_closes_after_2_seconds()
    {
        using var h = new HomeHost();
        var config = h.Manager.gameConfig!;
        h.Profile.playerCoin = 10;
        var popup = GameService.ShowPopup<PopupDailyGift>()!;
        h.Step();
        // InRange includes both ends, so the upper bound is one below maxFreeReward, which is
        // never drawn.
        Assert.InRange(popup.reward, config.minFreeReward, config.maxFreeReward - 1);
        Assert.Equal(popup.reward.ToString(), popup.rewardText!.text);

        HomeHost.Click("OnClick_Claim");
        Assert.Equal(10 + popup.reward, h.Profile.playerCoin);
        // The default of -1 tells a key that was never written from a stored amount, proving that
        // the claim saved the coins at once.
        Assert.Equal(10 + popup.reward, Prefs.GetInt(PlayerProfile.KeyCoin, -1));
        // Input is shut off while the popup waits to close, so a second click cannot pay again.
        Assert.False(popup.GetComponent<CanvasGroup>()!.interactable);
        // The checks at 1.9 s and 2.1 s bracket the two-second close from both sides.
        h.RunSeconds(1.9);
        Assert.True(h.Showing<PopupDailyGift>());
        h.RunSeconds(0.2);
        Assert.False(h.Showing<PopupDailyGift>());

        // Reopened, it draws again and takes input again.
        GameService.ShowPopup<PopupDailyGift>();
        // The popup variable still holds the first showing's object, so this relies on reopening
        // the same instance with its input restored.
        h.Step();
        Assert.True(popup.GetComponent<CanvasGroup>()!.interactable);
    }

    [Fact]
    public void The_draws_cover_the_range_without_its_maximum()
    {
        using var h = new HomeHost();
        var c = HomeHost.Config();
        c.minFreeReward = 5;
        c.maxFreeReward = 8;
        // Three values are possible, so 300 draws leave practically no chance of missing one if
        // they are evenly spread; the set comparison also fails on any value outside 5 to 7.
        var seen = Enumerable.Range(0, 300).Select(_ => PopupDailyGift.DrawReward(c)).ToHashSet();
        Assert.Equal(new HashSet<int> { 5, 6, 7 }, seen);
    }

    /// <summary>
    /// Covers the empty range (100 to 100) and the inverted one (300 to 100). Both must return the
    /// minimum and leave a log message instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100)]
    [InlineData(300, 100, 300)]
    public void A_range_whose_minimum_is_not_below_its_maximum_pays_the_minimum(int min, int max, int expected)
    {
        using var h = new HomeHost();
        var c = HomeHost.Config();
        c.minFreeReward = min;
        c.maxFreeReward = max;
        Assert.Equal(expected, PopupDailyGift.DrawReward(c));
        Assert.True(Log.Contains("reward range"));
    }

    [Fact]
    public void The_double_claim_without_an_ad_pays_nothing()
    {
        using var h = new HomeHost();
        h.Profile.playerCoin = 0;
        GameService.ShowPopup<PopupDailyGift>();
        h.Step();

        HomeHost.Click("OnClick_ClaimDouble");
        // Half a second of frames lets the no-video popup appear; the gift popup must stay open
        // beneath it with the coins still at 0.
        h.RunSeconds(0.5);

        Assert.Equal(0, h.Profile.playerCoin);
        Assert.True(h.Showing<PopupNoVideo>());
        Assert.True(h.Showing<PopupDailyGift>());
    }

    [Fact]
    public void The_switches_flip_sound_and_music_and_show_On_or_Off()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupSetting>()!;
        h.Step();
        Assert.Equal("On", popup.soundText!.text);
        Assert.Equal("On", popup.musicText!.text);

        // Only the sound is switched here, so the music label and switch must stay On, showing
        // that the two settings are independent.
        HomeHost.Click("OnClick_Sound");
        Assert.False(GameService.EnableSfx);
        Assert.Equal("Off", popup.soundText.text);
        Assert.Same(popup.soundOff, popup.soundImg!.sprite);
        Assert.Equal("On", popup.musicText.text);
        // The switches' knobs sit on the side of their state, on the track of their state.
        Assert.Equal((-18f, 0f), (popup.soundSwitch!.handle!.anchoredPosition.X, popup.soundSwitch.handle.anchorMin.X));
        Assert.Same(popup.soundSwitch.bgOff, popup.soundSwitch.toggleBG!.sprite);
        Assert.Equal((18f, 1f), (popup.musicSwitch!.handle!.anchoredPosition.X, popup.musicSwitch.handle.anchorMin.X));
        Assert.Same(popup.musicSwitch.bgOn, popup.musicSwitch.toggleBG!.sprite);

        HomeHost.Click("OnClick_Music");
        Assert.False(GameService.EnableMusic);
        Assert.Equal("Off", popup.musicText.text);
        Assert.Same(popup.musicOff, popup.musicImg!.sprite);

        // A second click on the same button must bring the music back, proving it toggles and does
        // not merely switch off.
        HomeHost.Click("OnClick_Music");
        Assert.True(GameService.EnableMusic);
        Assert.Equal("On", popup.musicText.text);
    }

    [Fact]
    public void The_links_open_the_documents_shipped_with_the_game_and_only_those_or_web_links()
    {
        using var h = new HomeHost();
        GameService.ShowPopup<PopupSetting>();
        h.Step();
        var assets = SDKDataAssets.Instance!;

        HomeHost.Click("OnClickPolicy");
        HomeHost.Click("OnClickTern");
        var docs = new[] { Application.ShippedDocument(assets.policyUrl), Application.ShippedDocument(assets.termOfUseUrl) };
        Assert.All(docs, d => Assert.True(File.Exists(d)));
        // Compares the whole list in order: policy first, terms second, each as the file URI of
        // its shipped document.
        Assert.Equal(docs.Select(d => new Uri(d!).AbsoluteUri), Application.OpenedLinks);
        Assert.Contains("Privacy Policy", File.ReadAllText(docs[0]!));
        Assert.Contains("Terms of Use", File.ReadAllText(docs[1]!));

        // A file link outside the shipped documents must not be opened, so the count stays at the
        // two earlier links.
        assets.policyUrl = "file:///etc/passwd";
        HomeHost.Click("OnClickPolicy");
        Assert.Equal(2, Application.OpenedLinks.Count);
    }

    /// <summary>
    /// On Unix-like systems "true" exits with success and "false" with failure, which covers a
    /// handler that works and one that reports an error. The last name matches no program, so
    /// starting it fails and gives a different reason.
    /// </summary>
    [Theory]
    [InlineData("true", "OnClickPolicy", null)]
    [InlineData("false", "OnClickPolicy", "no program here opens it")]
    [InlineData("false", "OnClickTern", "no program here opens it")]
    [InlineData("no-such-link-handler-here", "OnClickTern", "no program here opens links")]
    public void A_link_that_cannot_be_opened_says_so_on_the_popup_with_the_documents_place(string handler, string button, string? reason)
    {
        using var h = new HomeHost();
        // Launching is turned on so that the click really starts the handler named below.
        Application.LaunchLinks = true;
        Application.LinkHandler = handler;
        var popup = GameService.ShowPopup<PopupSetting>()!;
        h.Step();
        HomeHost.Click(button);
        // The handler is a real program: its end is waited for (within a bound; one that succeeds says nothing,
        // so a second is given to it), frame by frame.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (popup.linkNote!.text == "" && waited.Elapsed.TotalSeconds < (reason == null ? 1 : 30)) h.Step();
        var assets = SDKDataAssets.Instance!;
        bool policy = button == "OnClickPolicy";
        string name = policy ? PopupSetting.PolicyName : PopupSetting.TermsName;
        string place = Application.ShippedDocument(policy ? assets.policyUrl : assets.termOfUseUrl)!;
        // A null reason means the link opened, and the note must then still be empty after the
        // wait.
        Assert.Equal(reason == null ? "" : PopupSetting.LinkFailedText(name, reason, place), popup.linkNote.text);
        if (reason != null) Assert.Contains(place, popup.linkNote.text);

        // Shown again, the popup starts without the note.
        GameService.ClosePopup<PopupSetting>();
        h.Step();
        GameService.ShowPopup<PopupSetting>();
        h.Step();
        Assert.Equal("", popup.linkNote.text);
    }

    [Fact]
    public void A_refused_link_says_so_with_the_link()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupSetting>()!;
        h.Step();
        SDKDataAssets.Instance!.termOfUseUrl = "market://details?id=x";
        HomeHost.Click("OnClickTern");
        // A refused link has no shipped document to point to, so the note carries the link itself.
        // It is read straight after the click, with no wait for a program.
        Assert.Equal(PopupSetting.LinkFailedText(PopupSetting.TermsName, "it is not a link this program opens", "market://details?id=x"), popup.linkNote!.text);
    }

    [Fact]
    public void Closing_the_settings_resumes_the_game()
    {
        using var h = new HomeHost();
        // Time is stopped before the popup is shown, as in a paused game, so the close button has
        // to work at time scale 0 and set it back to 1.
        Time.timeScale = 0;
        GameService.ShowPopup<PopupSetting>();
        h.Step();
        HomeHost.Click("OnClick_Close");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.Showing<PopupSetting>());
    }
}
