using Engine;

namespace Engine.Tests;

public class AudioTests
{
    private static void WriteWav(string path, float seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)0);
    }

    [Fact]
    public void Clips_load_by_name_and_a_missing_one_is_a_log_line_and_silence()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Assets.ResourcesDir = dir;
        WriteWav(Path.Combine(dir, "sounds", "Jump.wav"), 0.5f);
        File.WriteAllText(Path.Combine(dir, "sounds", "Broken.wav"), "not a wave");
        var clip = Audio.Load("Jump");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.length, 3);
        Assert.Null(Audio.Load("Nope"));
        Assert.True(Log.Contains("Sound 'Nope' not found"));
        Assert.Null(Audio.Load("Broken"));
        Audio.PlayOneShot(null);
        Audio.PlayOneShot(clip);
        Audio.PlayOneShot(clip);
        Assert.Equal(2, Audio.oneShotCount);
    }

    [Fact]
    public void Source_plays_loops_mutes_and_ends_with_its_clip()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Assets.ResourcesDir = dir;
        WriteWav(Path.Combine(dir, "sounds", "Music.wav"), 1f);
        var src = new SceneObject("music").AddComponent<SoundSource>();
        src.clip = Audio.Load("Music");
        src.Play();
        Assert.True(src.isPlaying);
        t.Host.RunSeconds(1.1);
        Assert.False(src.isPlaying);     // one second of sound, no loop
        src.loop = true; src.mute = true;
        src.Play();
        t.Host.RunSeconds(3);
        Assert.True(src.isPlaying);
        Assert.True(src.mute);
        src.Stop();
        Assert.False(src.isPlaying);
        Audio.masterVolume = 2f;
        Assert.Equal(1f, Audio.masterVolume);
    }
}
