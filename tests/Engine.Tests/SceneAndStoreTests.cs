using Engine;

namespace Engine.Tests;

public class SceneAndStoreTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void Held_activation_waits_at_ninety_percent_and_persistent_objects_survive()
    {
        using var t = new TestHost();
        int built = 0;
        Scenes.Register("first", s => new SceneObject("in-first").AddComponent<Marker>());
        Scenes.Register("second", s => { built++; new SceneObject("in-second"); });
        Scenes.Load("first");
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);

        var op = Scenes.LoadAsync("second");
        op.allowSceneActivation = false;
        t.Host.RunFrames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal(0, built);
        Assert.Equal("first", Scenes.ActiveScene.name);

        op.allowSceneActivation = true;
        t.Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("second", Scenes.ActiveScene.name);
        Assert.Equal(1, Scenes.ActiveScene.buildIndex);
        Assert.Null(SceneObject.Find("in-first"));
        Assert.NotNull(SceneObject.Find("in-second"));
        Assert.True(kept != null);
        Assert.True(Log.Contains("Scene activated: second"));
    }

    [Fact]
    public void Store_round_trips_across_a_restart_and_typed_reads_default()
    {
        string dir;
        using (var t = new TestHost())
        {
            dir = t.DataDir;
            Prefs.SetInt("i", 5); Prefs.SetFloat("f", 1.5f); Prefs.SetString("s", "héllo");
            Assert.Equal(7, Prefs.GetInt("s", 7));
            Assert.Equal("d", Prefs.GetString("i", "d"));
            Prefs.Save();
        }
        using (var t = new TestHost(dir))
        {
            Assert.Equal(5, Prefs.GetInt("i"));
            Assert.Equal(1.5f, Prefs.GetFloat("f"));
            Assert.Equal("héllo", Prefs.GetString("s"));
            Assert.Equal(0f, Prefs.GetFloat("i"));
            Prefs.DeleteKey("i");
            Prefs.Save();
        }
        using (var t = new TestHost(dir))
        {
            Assert.False(Prefs.HasKey("i"));
            Assert.True(Prefs.HasKey("s"));
        }
    }

    [Fact]
    public void Unsaved_changes_are_lost_but_quit_saves()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        var t = new TestHost(dir);
        Prefs.SetInt("a", 1);
        Runtime.Reset(); // killed without quit
        using (var t2 = new TestHost(dir))
        {
            Assert.False(Prefs.HasKey("a"));
            Prefs.SetInt("b", 2);
        } // dispose quits, which saves
        using (var t3 = new TestHost(dir)) Assert.Equal(2, Prefs.GetInt("b"));
    }

    [Fact]
    public void A_damaged_store_file_is_moved_aside_and_a_fresh_one_is_used()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.db"), "this is not a database, just garbage bytes ......................................");
        using (var t = new TestHost(dir))
        {
            Assert.True(Log.Contains("moved to"));
            Assert.NotEmpty(Directory.GetFiles(dir, "prefs.db.damaged-*"));
            Prefs.SetInt("x", 3);
            Assert.True(Prefs.Save());
        }
        // Read back from the file, not from the cache of the run that wrote it.
        Runtime.Reset();
        using var reread = new KeyValueStore(Path.Combine(dir, "prefs.db"));
        Assert.Equal(3, reread.GetInt("x"));
        Assert.Single(Directory.GetFiles(dir, "prefs.db.damaged-*"));
    }
}
