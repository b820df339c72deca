/*
 * Exercises three singleton bases: Singleton for components in a scene, SingletonScriptableObject
 * for data assets and SingletonObject for plain classes. All tests but the concurrent one open a
 * ScratchHost, which supplies the engine world and log capture. Component tests alternate between
 * reading Instance and calling Host.Step, because a queued destruction takes effect only when a
 * frame is stepped. Most scenarios use a nested type of their own, since static singleton state is
 * separate for each closed generic type and would otherwise be shared between tests.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

/// <summary>A headless host on a fresh temporary data folder (or a given one, to restart on it).</summary>
internal sealed class ScratchHost : IDisposable
{
    /// <summary>
    /// A new GUID in the folder name keeps hosts from sharing data unless a folder is passed in.
    /// Capture has to be on before a test acts, because the log checks search Log.Captured.
    /// </summary>
    public ScratchHost(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "foundation-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 1 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}

public class SingletonTests
{
    public sealed class Solo : Singleton<Solo>
    {
        public int createdCalls;
        public Solo? seenFromOnCreated;
        protected override void OnCreated()
        {
            createdCalls++;
            // Reads Instance while the object is still being created, to show that this neither
            // recurses into a second creation nor gives null.
            seenFromOnCreated = Instance;
        }
    }

    public sealed class Pair : Singleton<Pair> { }

    public sealed class Early : Singleton<Early> { }

    /// <summary>
    /// Asks for Early.Instance in its own Init, so a test can place that read ahead of Early's
    /// creation step.
    /// </summary>
    public sealed class EarlyCaller : Component
    {
        public Early? got;
        protected override void Init() => got = Early.Instance;
    }

    public sealed class Placed : Singleton<Placed> { }

    /// <summary>
    /// Used by one test alone, because that test sets the type's static quitting flag, after which
    /// Instance gives null.
    /// </summary>
    public sealed class Quitter : Singleton<Quitter> { }

    public sealed class Faulty : Singleton<Faulty>
    {
        protected override void Init() => throw new InvalidOperationException("creation failed");
    }

    [Fact]
    public void Instance_creates_one_kept_object_named_with_the_full_type_name()
    {
        using var h = new ScratchHost();
        Scenes.Register("first", _ => { });
        Scenes.Register("second", _ => { });
        Scenes.Load("first");

        var solo = Solo.Instance;
        Assert.NotNull(solo);
        Assert.Equal("Foundation.Tests.SingletonTests+Solo", solo!.sceneObject.name);
        Assert.Equal(1, solo.createdCalls);
        Assert.Same(solo, solo.seenFromOnCreated); // a nested call under the held lock sees the new instance
        Assert.Same(solo, Solo.Instance);
        Assert.Single(EngineObject.FindAll<Solo>());

        // Loading another scene unloads the current one. The singleton outlives it because it sits
        // in the persistent scene.
        Scenes.Load("second");
        h.Host.Step();
        Assert.True(solo != null);
        Assert.Same(Runtime.World.Scenes.PersistentScene, solo.sceneObject.scene);
        Assert.Same(solo, Solo.Instance);
        Assert.Single(EngineObject.FindAll<Solo>());
        Assert.Equal(1, solo.createdCalls);
    }

    [Fact]
    public void Second_component_destroys_its_own_object_at_the_end_of_the_frame()
    {
        using var h = new ScratchHost();
        var first = new SceneObject("first").AddComponent<Pair>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<Pair>();
        // The duplicate is only marked for destruction at this point, so its object still counts
        // as alive until the step below.
        Assert.True(secondObject != null);

        h.Host.Step();
        // The local variable still holds its reference. The engine's own == reports a destroyed
        // object as null, which Assert.Null, a plain reference check, would not notice.
        Assert.True(secondObject == null);
        Assert.True(first != null);
        Assert.Same(first, Pair.Instance);
        Assert.Single(EngineObject.FindAll<Pair>());
    }

    [Fact]
    public void Instance_before_the_creation_step_registers_the_placed_component_which_stays()
    {
        using var h = new ScratchHost();
        var parent = new SceneObject("parent");
        // Under an inactive parent neither component runs its creation step, so both can be in
        // place before activation starts them in child order.
        parent.SetActive(false);
        var callerObject = new SceneObject("caller", parent.transform);
        var caller = callerObject.AddComponent<EarlyCaller>();
        var placedObject = new SceneObject("placed", parent.transform);
        var placed = placedObject.AddComponent<Early>();

        // The caller's creation step runs first and asks for the instance before Early's own step.
        parent.SetActive(true);
        Assert.Same(placed, caller.got);
        Assert.Same(placed, Early.Instance);

        // Early's own creation step has run by now, after the caller had already registered it. It
        // must recognise itself as the instance instead of destroying its object as a duplicate.
        h.Host.Step();
        Assert.True(placedObject != null);
        Assert.Single(EngineObject.FindAll<Early>());
        // An object created on demand would carry the full type name, so finding none shows that
        // the placed component was used.
        Assert.Null(SceneObject.Find(typeof(Early).FullName!));
    }

    [Fact]
    public void After_its_scene_unloads_Instance_creates_a_new_kept_object()
    {
        using var h = new ScratchHost();
        Scenes.Register("level", _ => new SceneObject("placed").AddComponent<Placed>());
        Scenes.Register("next", _ => { });
        Scenes.Load("level");
        var placed = Placed.Instance;
        Assert.Equal("placed", placed!.sceneObject.name);

        Scenes.Load("next");
        Assert.True(placed == null);
        // The registered instance died with its scene, so this read must treat the dead reference
        // as missing and build a new object in the persistent scene.
        var fresh = Placed.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(placed, fresh);
        Assert.Equal(typeof(Placed).FullName, fresh!.sceneObject.name);
        Assert.Same(Runtime.World.Scenes.PersistentScene, fresh.sceneObject.scene);

        // Loading the level again brings a second copy, which removes itself.
        Scenes.Load("level");
        var copy = SceneObject.Find("placed");
        Assert.NotNull(copy);
        h.Host.Step();
        Assert.True(copy == null);
        Assert.Same(fresh, Placed.Instance);
    }

    [Fact]
    public void Destroying_a_kept_instance_with_the_dont_save_flags_sets_the_quitting_flag()
    {
        using var h = new ScratchHost();
        var q = Quitter.Instance!;
        // The flags decide the outcome: destruction with them is taken for an application quit,
        // while the next test destroys its object without them and the quitting flag stays false.
        q.sceneObject.hideFlags = HideFlags.DontSave;
        EngineObject.Destroy(q.sceneObject);
        h.Host.Step();

        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning &&
            e.Message == "[Singleton] Instance 'Foundation.Tests.SingletonTests+Quitter' destroyed on application quit.");
        Assert.True(Quitter.IsQuitting);
        // Emptying the log first means the error found below can only come from the next read of
        // Instance.
        Log.ClearCaptured();
        Assert.Null(Quitter.Instance);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message == "applicationIsQuitting");
        Assert.Empty(EngineObject.FindAll<Quitter>());
    }

    [Fact]
    public void Destroying_a_kept_instance_without_the_flags_lets_Instance_create_a_new_one()
    {
        using var h = new ScratchHost();
        var first = Pair.Instance!;
        EngineObject.Destroy(first.sceneObject);
        h.Host.Step();

        Assert.False(Pair.IsQuitting);
        var second = Pair.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void An_error_in_the_creation_step_reaches_the_caller()
    {
        using var h = new ScratchHost();
        // Init runs inside the read of Instance, so its exception surfaces there with its type and
        // message unchanged, not wrapped in another exception.
        var e = Assert.Throws<InvalidOperationException>(() => Faulty.Instance);
        Assert.Equal("creation failed", e.Message);
    }

    public sealed class MissingAsset : SingletonScriptableObject<MissingAsset>
    {
        /// <summary>
        /// The initial value 3 identifies an instance built with defaults, as opposed to the one
        /// with level 9 that the test registers later.
        /// </summary>
        public int level = 3;
    }

    public sealed class PresentAsset : SingletonScriptableObject<PresentAsset>
    {
        public int level;
    }

    public sealed class WrongTypeAsset : SingletonScriptableObject<WrongTypeAsset> { }

    [Fact]
    public void Missing_data_asset_yields_one_default_instance_with_one_tagged_error_line()
    {
        using var h = new ScratchHost();
        // The name is the short type name, without the namespace or the enclosing class that scene
        // singletons carry in their object names.
        Assert.Equal("MissingAsset", MissingAsset.FileName);
        Assert.Equal("MissingAsset", MissingAsset.ResourcePath);

        var first = MissingAsset.Instance;
        Assert.NotNull(first);
        Assert.Equal(3, first!.level);
        const string line = TaggedLog.ErrorPrefix + "SingletonScriptableObject Runtime: Created instance of MissingAsset";
        Assert.Single(Log.Captured, e => e.Message == line);

        // A resource appearing later is not loaded: the first instance is kept.
        Assets.RegisterFactory("MissingAsset", () => new MissingAsset { level = 9 });
        Assert.Same(first, MissingAsset.Instance);
        Assert.Single(Log.Captured, e => e.Message.Contains("Created instance of"));
    }

    [Fact]
    public void Data_asset_is_loaded_by_its_short_name_or_replaced_when_of_another_type()
    {
        using var h = new ScratchHost();
        Assets.RegisterFactory("PresentAsset", () => new PresentAsset { level = 7 });
        // Registers an asset of the wrong type under the expected name. Instance must not hand it
        // out, and ends in the same default instance and error line as a missing asset.
        Assets.RegisterFactory("WrongTypeAsset", () => new MissingAsset());

        Assert.Equal(7, PresentAsset.Instance!.level);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("Created instance of PresentAsset"));

        Assert.NotNull(WrongTypeAsset.Instance);
        Assert.Contains(Log.Captured, e => e.Message == TaggedLog.ErrorPrefix + "SingletonScriptableObject Runtime: Created instance of WrongTypeAsset");
    }

    public sealed class Counted : SingletonObject<Counted>
    {
        /// <summary>
        /// These counters last for the whole process and are never reset, so the expected counts of
        /// exactly 1 hold only while a single test uses this type. Interlocked keeps them exact if
        /// several threads do construct at once.
        /// </summary>
        public static int constructed;
        public static int created;

        public Counted()
        {
            Interlocked.Increment(ref constructed);
            Thread.SpinWait(200_000); // widens the window in which a second construction could start
        }

        protected override void OnCreated() => Interlocked.Increment(ref created);
    }

    [Fact]
    public void Concurrent_first_calls_of_a_plain_singleton_construct_it_once()
    {
        const int threads = 8;
        // Holds all eight threads until the last has arrived, so that their first reads of
        // Instance overlap.
        var barrier = new Barrier(threads);
        var results = new Counted[threads];
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            barrier.SignalAndWait();
            // Each thread writes only its own slot, so the array needs no lock, and the joins
            // below make the writes visible before the checks.
            results[i] = Counted.Instance;
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Equal(1, Counted.constructed);
        Assert.Equal(1, Counted.created);
        Assert.All(results, r => Assert.Same(results[0], r));
    }
}
