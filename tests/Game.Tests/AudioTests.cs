/*
 * Checks sound effects, music, vibration and the stored audio settings. Tests that need a manager
 * get it from NewManager inside a StartupHost, then drive it through the static AudioManager calls
 * or its properties. Effects are counted by the difference in Audio.oneShotCount, a running total
 * that need not start at zero, and vibration is observed by putting a RecordingVibrator into
 * Vibration.vibrator. A stored record has to be in Prefs before NewManager runs, because the
 * manager takes its settings while it starts.
 */
using Engine;
using Vandrik.Audio;
using Vandrik.UI;

namespace Game.Tests;

public class AudioTests
{
    /// <summary>
    /// Turns each call into text, so one list comparison checks the number, order and arguments of
    /// the calls. Vibrate(100) gives "vibrate 100", and a pattern of 0 and 50 with repeat -1 gives
    /// "pattern 0,50 -1".
    /// </summary>
    private sealed class RecordingVibrator : IVibrator
    {
        public readonly List<string> Calls = new();
        public void Vibrate(long milliseconds) => Calls.Add("vibrate " + milliseconds);
        public void Vibrate(long[] pattern, int repeat) => Calls.Add("pattern " + string.Join(",", pattern) + " " + repeat);
        public void Vibrate() => Calls.Add("vibrate");
        public void Cancel() => Calls.Add("cancel");
    }

    /// <summary>A manager with the game's sound table, past its first frame and the first 0.1 s.</summary>
    private static AudioManager NewManager(StartupHost t)
    {
        var m = t.Add<AudioManager>("AudioManager");
        // The table is set before any frame runs, so it is there when the manager starts. The half
        // second afterwards keeps the throttle from swallowing a test's first effect.
        m.m_Sounds = SoundLibrary.LoadAll();
        t.Host.RunSeconds(0.5);
        return m;
    }

    /// <summary>
    /// The limit itself counts as long enough: 0.1 s lets the second effect through, 0.0999 s does
    /// not. Two different sounds are used, which shows that the interval is shared between effects
    /// and not kept per sound.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.0999, 1)]
    [InlineData(0.1, 2)]
    [InlineData(0.15, 2)]
    public void Throttled_effects_need_the_interval_of_game_time(double gap, int played)
    {
        using var t = new StartupHost();
        NewManager(t);
        int before = Audio.oneShotCount;
        AudioManager.PlaySound(SoundID.Jump);
        t.Host.Step(gap);
        AudioManager.PlaySound(SoundID.Step);
        Assert.Equal(played, Audio.oneShotCount - before);
    }

    /// <summary>
    /// At scale zero game time stands still, so an interval measured on it would never pass and
    /// every tap after the first would be lost.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.15, 2)]
    public void At_time_scale_zero_the_interval_is_measured_on_unscaled_time(double gap, int played)
    {
        using var t = new StartupHost();
        NewManager(t);
        Time.timeScale = 0f;
        t.Host.Step();
        int before = Audio.oneShotCount;
        AudioManager.PlaySound(SoundID.TapBtn);
        t.Host.Step(gap);
        AudioManager.PlaySound(SoundID.TapBtn);
        t.Host.Step(1);
        AudioManager.PlaySound(SoundID.TapBtn);     // a paused game's buttons keep sounding
        // The third tap comes a full second later and must sound in both rows, which gives 1 + 1
        // or 2 + 1.
        Assert.Equal(played + 1, Audio.oneShotCount - before);
    }

    [Fact]
    public void None_unknown_clips_and_the_immediate_effect()
    {
        using var t = new StartupHost();
        var m = NewManager(t);
        // Taking the clip out after start-up leaves a known id with nothing to play.
        m.m_Clips.Remove(SoundID.Die);
        int before = Audio.oneShotCount;
        AudioManager.PlaySound(SoundID.None);
        AudioManager.PlaySound(SoundID.Die);
        AudioManager.PlaySoundImmediately(SoundID.None, 1f);
        Assert.Equal(0, Audio.oneShotCount - before);

        // No time has passed since the refused calls above, so this effect sounds only because a
        // refused call does not use up the interval.
        AudioManager.PlaySound(SoundID.Jump);
        AudioManager.PlaySoundImmediately(SoundID.Win, 0.5f);   // no interval test
        Assert.Equal(2, Audio.oneShotCount - before);
        t.Host.Step(0.05);
        AudioManager.PlaySound(SoundID.Jump);                     // the immediate one's time counts
        Assert.Equal(2, Audio.oneShotCount - before);
    }

    [Fact]
    public void Music_keeps_a_playing_track_switches_after_a_stop_and_mutes_without_stopping()
    {
        using var t = new StartupHost();
        var m = NewManager(t);
        var music = m.m_MusicSource!;
        AudioManager.PlayMusic(SoundID.BG_Home, true);
        Assert.True(music.isPlaying);
        Assert.Equal("BG_Home", music.clip!.name);
        Assert.True(music.loop);

        // A request for another track is ignored while one is playing. The caller has to stop the
        // music first, as the next lines do.
        AudioManager.PlayMusic(SoundID.BG_Gameplay, true);
        Assert.Equal("BG_Home", music.clip!.name);
        AudioManager.StopMusic();
        AudioManager.PlayMusic(SoundID.BG_Gameplay, true);
        Assert.Equal("BG_Gameplay", music.clip!.name);

        // Ten seconds outlast the track, as the sound files are held under 8 s by the file test
        // below.
        t.Host.RunSeconds(10);                  // a loop longer than its clip keeps playing
        Assert.True(music.isPlaying);

        // Switching music off mutes the source and leaves the track running, so switching it on
        // again needs no new PlayMusic call.
        m.EnableMusic = false;
        Assert.True(music.isPlaying);
        Assert.True(music.mute);
        m.EnableMusic = true;
        Assert.False(music.mute);

        AudioManager.StopMusic();
        AudioManager.PlayMusic(SoundID.None, true);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Effects_switch_mutes_the_effect_source_and_volume_sets_the_master()
    {
        using var t = new StartupHost();
        var m = NewManager(t);
        m.EnableSfx = false;
        Assert.True(m.m_EffectSource!.mute);
        m.MasterVolume = 0.25f;
        Assert.Equal(0.25f, Audio.masterVolume);
        Assert.Equal(0.25f, m.MasterVolume);
    }

    [Fact]
    public void First_launch_has_everything_on_at_full_volume()
    {
        using var t = new StartupHost();
        var m = NewManager(t);
        // The key is still missing after the manager has started, so the values below are defaults
        // and starting up does not write them to the store.
        Assert.False(Prefs.HasKey(AudioManager.k_AudioSettings));
        Assert.True(m.EnableMusic);
        Assert.True(m.EnableSfx);
        Assert.True(m.EnableVibrate);
        Assert.Equal(1f, m.MasterVolume);
        Assert.False(m.m_MusicSource!.mute);
    }

    [Fact]
    public void Settings_reach_the_disk_on_close_and_come_back_at_the_next_launch()
    {
        // Both hosts use this one folder, which makes the second a new launch on the first one's
        // data. The random name keeps runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-boot-" + Guid.NewGuid().ToString("N"));
        using (var t = new StartupHost(dir))
        {
            var m = NewManager(t);
            m.EnableSfx = false;
            m.EnableVibrate = false;
            m.MasterVolume = 0.5f;
            // Nothing has been saved yet: the close must write the record before the store is saved.
            Assert.False(Prefs.HasKey(AudioManager.k_AudioSettings));
        }
        using (var t = new StartupHost(dir))
        {
            // The record is read before a manager exists in this host, so it can only be what the
            // first host left on disk.
            var json = Prefs.GetString(AudioManager.k_AudioSettings);
            Assert.Contains("\"EnableSfx\":false", json);
            Assert.Contains("\"EnableMusic\":true", json);
            var m = NewManager(t);
            Assert.False(m.EnableSfx);
            Assert.True(m.m_EffectSource!.mute);
            Assert.False(m.EnableVibrate);
            Assert.Equal(0.5f, Audio.masterVolume);
        }
    }

    /// <summary>
    /// The rows are text that is no JSON, a JSON null, a list in place of an object, and a field of
    /// the wrong type. The last shows that one bad field is enough to fall back to the defaults.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"EnableMusic\":\"yes\"}")]
    public void An_unreadable_stored_record_gives_the_defaults(string stored)
    {
        using var t = new StartupHost();
        Prefs.SetString(AudioManager.k_AudioSettings, stored);
        var m = NewManager(t);
        Assert.True(m.EnableMusic);
        Assert.True(m.EnableSfx);
        Assert.Equal(1f, m.MasterVolume);
    }

    [Fact]
    public void A_partial_record_keeps_the_defaults_of_the_missing_fields()
    {
        using var t = new StartupHost();
        // The fields left out must come back as true and 1, not as the false and 0 that an empty
        // bool and float would give.
        Prefs.SetString(AudioManager.k_AudioSettings, "{\"EnableMusic\":false}");
        var m = NewManager(t);
        Assert.False(m.EnableMusic);
        Assert.True(m.m_MusicSource!.mute);
        Assert.True(m.EnableSfx);
        Assert.Equal(1f, m.MasterVolume);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "vibrate 100" })]
    public void Vibrate_runs_100_ms_only_when_switched_on(bool on, string[] expected)
    {
        using var t = new StartupHost();
        var m = NewManager(t);
        var v = new RecordingVibrator();
        Vibration.vibrator = v;
        m.EnableVibrate = on;
        AudioManager.PlayVibrate();
        Assert.Equal(expected, v.Calls);
    }

    [Fact]
    public void A_desktop_has_no_vibrator_and_vibrating_does_nothing()
    {
        using var t = new StartupHost();
        Assert.False(Vibration.HasVibrator());
        Assert.False(Vibration.isAndroid());
        // These calls have no result to compare. The test passes as long as none of them throws
        // when there is no vibrator.
        Vibration.Vibrate(100);
        Vibration.Vibrate(new long[] { 0, 50 }, -1);
        Vibration.Cancel();
    }

    [Fact]
    public void Sound_button_sounds_and_vibrates_on_click_only_while_enabled()
    {
        using var t = new StartupHost();
        NewManager(t);
        var v = new RecordingVibrator();
        Vibration.vibrator = v;
        var canvas = Ui.NewCanvas("Canvas");
        var button = Ui.NewButton(canvas.transform, "Play", "Play");
        var sb = button.sceneObject.AddComponent<SoundButton>();
        sb.soundID = SoundID.TapBtn;
        int before = Audio.oneShotCount;
        button.Press();
        Assert.Equal(1, Audio.oneShotCount - before);
        Assert.Equal(new[] { "vibrate 100" }, v.Calls);

        sb.hasVibrate = false;
        // The 0.2 s wait is longer than the 0.1 s throttle, so a missing sound could not be blamed
        // on the interval.
        t.Host.Step(0.2);
        button.Press();
        Assert.Equal(2, Audio.oneShotCount - before);
        Assert.Single(v.Calls);

        // Only the SoundButton component is switched off. The button itself is still pressed, and
        // the count must stay at 2.
        sb.enabled = false;
        t.Host.Step(0.2);
        button.Press();
        Assert.Equal(2, Audio.oneShotCount - before);
    }

    [Fact]
    public void Every_sound_has_a_small_readable_file_and_the_music_loops_seamlessly()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "sounds");
        foreach (var id in SoundLibrary.All)
        {
            var path = Path.Combine(dir, id + ".wav");
            Assert.True(File.Exists(path), path);
            float seconds = Audio.WavLength(path);
            Assert.True(seconds > 0.02f && seconds < 8f, $"{id}: {seconds} s");
            Assert.True(new FileInfo(path).Length < 640 * 1024, $"{id} is too big");
        }
        foreach (var music in new[] { SoundID.BG_Gameplay, SoundID.BG_Home })
        {
            // The samples begin after a 44-byte WAV header, and the last two bytes are the final
            // sample. A bound of 300 is under 1% of the 16-bit full scale of 32,768.
            var bytes = File.ReadAllBytes(Path.Combine(dir, music + ".wav"));
            // 16-bit signed samples: the loop starts and ends at silence, so its seam does not click.
            Assert.InRange(BitConverter.ToInt16(bytes, 44), -300, 300);
            Assert.InRange(BitConverter.ToInt16(bytes, bytes.Length - 2), -300, 300);
        }
    }
}
