using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The lose popup: the 7 s revive offer behind a rewarded ad, and "no thanks".</summary>
public class PopupMatchLoseTests
{
    /// <summary>The audio manager with the shipped sounds, so the popup's music plays.</summary>
    private static Vandrik.Audio.AudioManager AddAudio(MatchPopupHost t)
    {
        var audio = new SceneObject("AudioManager").AddComponent<Vandrik.Audio.AudioManager>();
        audio.m_Sounds = Vandrik.Audio.SoundLibrary.LoadAll();
        t.Step();
        return audio;
    }

    [Fact]
    public void The_revive_button_locks_when_the_seven_second_fill_completes_and_a_reopen_restarts_it()
    {
        using var t = new MatchPopupHost();
        var audio = AddAudio(t);
        var popup = t.Open<PopupLose>();
        Assert.True(popup.reviveBtn!.interactable);
        var music = audio.m_MusicSource!;
        Assert.True(music.isPlaying);
        Assert.Equal(PopupLose.OfferHint, popup.hintText!.text);
        t.RunSeconds(3.45);
        Assert.InRange(popup.fillImg!.fillAmount, 0.49f, 0.51f);
        t.RunSeconds(3.45);
        Assert.True(popup.reviveBtn.interactable);
        t.RunSeconds(0.1);
        Assert.Equal(1f, popup.fillImg.fillAmount);
        Assert.False(popup.reviveBtn.interactable);
        Assert.False(t.Press("OnClick_ButtonRevive"));
        // The expired offer looks it: the button, its label and its AD badge take the disabled colour; the
        // line says so and the countdown loop has stopped.
        t.RunSeconds(0.3);
        var disabled = popup.reviveBtn.colors.disabledColor;
        Assert.Equal(SelectionState.Disabled, popup.reviveBtn.currentState);
        Assert.Equal(disabled, popup.reviveBtn.targetGraphic!.tint);
        Assert.All(popup.reviveBtn.GetComponentsInChildren<Graphic>().Where(g => g != popup.reviveBtn.targetGraphic),
            g => Assert.Equal(disabled, g.tint));
        Assert.Equal(PopupLose.ExpiredHint, popup.hintText.text);
        Assert.False(music.isPlaying);

        GameService.ClosePopup<PopupLose>();
        t.Open<PopupLose>();
        Assert.True(popup.reviveBtn.interactable);
        Assert.InRange(popup.fillImg.fillAmount, 0f, 0.02f);
        t.RunSeconds(0.3);
        Assert.Equal(Color.white, popup.reviveBtn.GetComponentInChildren<Label>()!.tint);
        Assert.Equal(PopupLose.OfferHint, popup.hintText.text);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Declining_reloads_the_map_closes_the_popup_and_asks_for_the_end_level_interstitial()
    {
        using var t = new MatchPopupHost();
        t.Open<PopupLose>();
        Assert.True(t.Press("OnClick_ButtonNothanks"));
        Assert.Equal("map1", t.ActiveScene);
        Assert.Equal(1, t.SceneLoads);
        Assert.False(t.Showing<PopupLose>());
        Assert.Equal(new[] { "inter:Endlevel" }, t.AdRequests);
        Assert.Empty(t.Ui.PopupHistory);
    }

    [Fact]
    public void A_revive_started_in_time_pays_even_when_the_fill_completes_meanwhile()
    {
        using var t = new MatchPopupHost();
        var popup = t.Open<PopupLose>();
        // Pressed just in time: the fill completes in the frame before the ad comes on screen (which then pauses the game).
        t.RunSeconds(6.93);
        t.PayNextAd();
        Assert.True(t.Press("OnClick_ButtonRevive"));
        t.RunSeconds(0.04);
        Assert.False(popup.reviveBtn!.interactable);
        Assert.True(t.Host.RunUntil(() => !t.Showing<PopupLose>(), 1));
        Assert.Equal(new[] { "reward:Revive" }, t.AdRequests);
        Assert.Equal(0, t.SceneLoads);
    }

    [Fact]
    public void A_paid_revive_ends_the_offer_so_its_ring_running_out_later_leaves_the_music_playing()
    {
        using var t = new MatchPopupHost();
        var audio = AddAudio(t);
        var popup = t.Open<PopupLose>();
        t.RunSeconds(1);
        t.PayNextAd();
        Assert.True(t.Press("OnClick_ButtonRevive"));
        Assert.True(t.Host.RunUntil(() => !t.Showing<PopupLose>(), 10));
        var music = audio.m_MusicSource!;
        Assert.True(music.isPlaying);
        // Well past the offer's 7 s: the closed popup's ring does not run out over the revived fight.
        t.RunSeconds(10);
        Assert.True(music.isPlaying);
        Assert.True(popup.reviveBtn!.interactable);
    }

    [Fact]
    public void A_revive_without_an_ad_leaves_the_popup_open_under_the_no_video_popup()
    {
        using var t = new MatchPopupHost();
        t.Open<PopupLose>();
        Assert.True(t.Press("OnClick_ButtonRevive"));
        Assert.True(t.Host.RunUntil(t.Showing<PopupNoVideo>, 1));
        Assert.True(t.Showing<PopupLose>());
        Assert.Equal(0, t.SceneLoads);
    }
}
