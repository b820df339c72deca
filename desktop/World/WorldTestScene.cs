/*
 * Builds a demo scene in code and holds the two components that keep it moving. Build places the
 * solids, bakes the navigation grid, then adds the moving objects. Each walker's Wanderer picks
 * destinations in Frame, while the Animator calls its Step through the events of WalkClip. Part
 * and event names are plain strings that have to match across WalkClip, Walker and Wanderer.
 */
using System.Numerics;
using Engine;

namespace Desktop.WorldView;

/// <summary>
/// The 3D world's test scene ("world-test"): a walled floor with boxes merged as static geometry, capsule
/// walkers that wander the walkable grid with swinging arms and bars over their heads, a tweened floating
/// block, blocks that fall as rigid bodies, and a particle burst every second.
/// </summary>
public static class WorldTestScene
{
    public const string Name = "world-test";

    /// <summary>
    /// The Exists check makes a second call do nothing; Build is only handed over here, not run.
    /// </summary>
    public static void Register(SceneSystem scenes) { if (!scenes.Exists(Name)) scenes.Register(Name, Build); }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = new Color(0.55f, 0.7f, 0.9f);
        cam.transform.position = new Vector3(0f, 17f, -21f);
        cam.transform.LookAt(new Vector3(0f, 0f, 1.5f));

        // Floor and walls.
        Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), new Color(0.42f, 0.6f, 0.36f));
        var wall = new Color(0.62f, 0.6f, 0.58f);
        Solid("Wall N", new Vector3(0, 1, 15), new Vector3(30, 2, 0.6f), wall);
        Solid("Wall S", new Vector3(0, 1, -15), new Vector3(30, 2, 0.6f), wall);
        Solid("Wall E", new Vector3(15, 1, 0), new Vector3(0.6f, 2, 30), wall);
        Solid("Wall W", new Vector3(-15, 1, 0), new Vector3(0.6f, 2, 30), wall);

        // Obstacles.
        Solid("Crate 1", new Vector3(-6, 1, 4), new Vector3(2, 2, 2), new Color(0.72f, 0.5f, 0.28f));
        Solid("Crate 2", new Vector3(5, 0.75f, 6), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.78f, 0.56f, 0.3f));
        Solid("Block", new Vector3(2, 1.25f, -4), new Vector3(6, 2.5f, 1.2f), new Color(0.5f, 0.52f, 0.62f));
        Solid("Pillar", new Vector3(-3, 1.5f, -6), new Vector3(1.2f, 3f, 1.2f), new Color(0.85f, 0.82f, 0.7f));
        Solid("Long wall", new Vector3(-9, 1, -2), new Vector3(1, 2, 8), new Color(0.6f, 0.45f, 0.4f));
        Solid("Step", new Vector3(8, 0.15f, -8), new Vector3(4, 0.3f, 4), new Color(0.55f, 0.55f, 0.5f));
        Solid("Crate 3", new Vector3(9, 1, 2), new Vector3(2, 2, 2), new Color(0.7f, 0.46f, 0.25f));
        var pool = Solid("Pool", new Vector3(-4, 0.02f, 10), new Vector3(5, 0.05f, 3), new Color(0.2f, 0.45f, 0.9f, 0.6f));
        pool.GetComponent<BoxCollider>()!.enabled = false;

        // Comes after the solids and before the walkers, whose Wanderer asks the navigation for
        // points. The area matches the 30 by 30 floor, 60 cells of 0.5 along each side.
        Navigation.Bake(new NavBuildSettings { min = new Vector3(-15, -1, -15), max = new Vector3(15, 5, 15), cellSize = 0.5f, agentRadius = 0.5f });

        // Walkers.
        var colors = new[] { new Color(0.9f, 0.3f, 0.25f), new Color(0.25f, 0.45f, 0.95f), new Color(0.95f, 0.8f, 0.2f), new Color(0.6f, 0.3f, 0.85f), new Color(0.2f, 0.8f, 0.75f) };
        var starts = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, 10), new Vector3(0, 0, 8), new Vector3(-11, 0, 10), new Vector3(11, 0, -2) };
        var walk = WalkClip();
        // colors needs at least as many entries as starts. The walkers share one clip; playback
        // time lives in each Animator.
        for (int i = 0; i < starts.Length; i++) Walker("Walker " + (i + 1), starts[i], colors[i], walk, i);

        // A floating block on a tween: up and down, turning.
        var floater = Shape("Floater", Primitive.Box, new Vector3(4, 2.5f, 0), new Vector3(1.2f), new Color(1f, 0.55f, 0.15f));
        // Rises 1.5 and comes back in 3 seconds, the time of one full turn, so both tweens line up
        // again.
        Tweens.MoveLocal(floater.transform, new Vector3(4, 4f, 0), 1.5f).WithEase(Ease.InOutQuart).Loop(-1, LoopKind.Yoyo);
        Tweens.RotateLocal(floater.transform, new Vector3(0, 360, 0), 3f, TurnMode.Full).WithEase(Ease.Linear).Loop(-1);

        // Blocks that fall and land as rigid bodies.
        for (int i = 0; i < 3; i++)
        {
            var b = Shape("Falling " + i, Primitive.Box, new Vector3(-1.5f + i * 1.1f, 5 + i * 1.5f, 2), new Vector3(0.5f, 1f, 0.5f), new Color(0.85f, 0.85f, 0.9f));
            b.transform.rotation = MathUtil.FromEuler(new Vector3(20 * i, 30 * i, 10));
            b.AddComponent<BoxCollider>();
            var body = b.AddComponent<PhysicsBody>();
            // Pushing 0.4 above the centre also gives spin: 0.4 times 0.3 is an angular impulse of
            // 0.12 about the z axis.
            body.AddImpulseAtPoint(new Vector3(0.3f, 0, 0), b.transform.position + new Vector3(0, 0.4f, 0));
        }

        var fx = new SceneObject("Effects");
        fx.AddComponent<BurstTimer>();
    }

    private static SceneObject Shape(string name, Primitive p, Vector3 pos, Vector3 scale, Color c, Transform? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = p; r.color = c;
        return go;
    }

    /// <summary>
    /// pos is the box's centre, so a box stands on the floor's top, y = 0, when its y is half its
    /// height: Crate 2 is 1.5 high and sits at 0.75.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 pos, Vector3 size, Color c)
    {
        var go = Shape(name, Primitive.Box, pos, size, c);
        go.GetComponent<ShapeRenderer>()!.isStatic = true;
        var col = go.AddComponent<BoxCollider>();
        col.isStatic = true;
        col.SyncPose();
        return go;
    }

    /// <summary>
    /// At 0.2 s, a quarter of the 0.8 s loop, ArmL is at its peak of +40 degrees and ArmR, half a
    /// cycle ahead, at -40; at 0.6 s they have swapped. The Step events thus fall at the ends of
    /// the swing.
    /// </summary>
    private static AnimClip WalkClip() => new AnimClip("walk", 0.8f)
        .Swing("ArmL", new Vector3(40, 0, 0))
        .Swing("ArmR", new Vector3(40, 0, 0), 0.5f)
        .Event(0.2f, "Step").Event(0.6f, "Step");

    private static void Walker(string name, Vector3 start, Color color, AnimClip walk, int index)
    {
        var root = new SceneObject(name) { tag = "vandrik" };
        root.transform.position = start;
        var col = root.AddComponent<CapsuleCollider>();
        col.center = new Vector3(0, 1, 0);
        Shape("Body", Primitive.Capsule, new Vector3(0, 1, 0), new Vector3(0.8f, 0.9f, 0.8f), color, root.transform);
        Shape("Head", Primitive.Sphere, new Vector3(0, 2.05f, 0.1f), new Vector3(0.45f), new Color(0.95f, 0.85f, 0.75f), root.transform);
        foreach (var (arm, x) in new[] { ("ArmL", -0.5f), ("ArmR", 0.5f) })
        {
            // The clip turns this pivot, found by its name. The mesh hangs 0.4 below it and is 0.8
            // long, so its top end stays at the shoulder.
            var pivot = new SceneObject(arm, root.transform);
            pivot.transform.localPosition = new Vector3(x, 1.55f, 0);
            Shape(arm + " Mesh", Primitive.Box, new Vector3(0, -0.4f, 0), new Vector3(0.18f, 0.8f, 0.18f), color * new Color(0.8f, 0.8f, 0.8f), pivot.transform);
        }
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 2.5f + index * 0.4f;
        agent.angularSpeed = 540f;
        var anim = root.AddComponent<Animator>();
        // The first state added is the entry, so walk starts at once; with no transitions it keeps
        // looping, even while the walker stands still.
        anim.graph = new AnimGraph("walker").State("walk", walk);
        var bar = root.AddComponent<WorldBar>();
        bar.offset = new Vector3(0, 2.6f, 0);
        bar.fillColor = index % 2 == 0 ? new Color(0.2f, 0.9f, 0.2f) : new Color(0.95f, 0.2f, 0.2f);
        root.AddComponent<Wanderer>();
    }

    /// <summary>Walks to random walkable points; its bar shows the steps taken on the way.</summary>
    public sealed class Wanderer : Component
    {
        private NavAgent? _agent;
        private WorldBar? _bar;
        private int _steps;

        protected override void Begin()
        {
            _agent = GetComponent<NavAgent>();
            _bar = GetComponent<WorldBar>();
            Next();
        }

        private void Next()
        {
            if (_agent == null) return;
            // Up to ten tries, since a random point may not be found or may be refused. If all
            // fail, Frame calls again as long as the agent has no path.
            for (int i = 0; i < 10; i++)
                if (Navigation.RandomPoint(transform.position, 14f, out var p) && _agent.SetDestination(p)) return;
        }

        protected override void Frame()
        {
            if (_agent != null && !_agent.hasPath) Next();
        }

        // Clip event of the walk.
        private void Step()
        {
            // The Animator calls this by name, twice per 0.8 s loop. The bar drops 0.05 a step, is
            // at 0.05 after step 19 and full again at step 20, after 8 seconds.
            _steps = (_steps + 1) % 20;
            if (_bar != null) _bar.fill = 1f - _steps / 20f;
        }
    }

    /// <summary>Sets off an explosion at one of a few places every second.</summary>
    public sealed class BurstTimer : Component
    {
        /// <summary>
        /// Each spot is 0.2 above the top of Crate 1, Crate 2, Block or Crate 3, so move them
        /// together.
        /// </summary>
        private static readonly Vector3[] s_spots = { new(-6, 2.2f, 4), new(5, 1.7f, 6), new(2, 2.7f, -4), new(9, 2.2f, 2) };
        private double _next = 0.5;
        private int _i;

        protected override void Frame()
        {
            if (Time.timeAsDouble < _next) return;
            // Adding to the due time, not the current time, keeps bursts due at 0.5, 1.5, 2.5 and
            // so on, even after a late frame.
            _next += 1.0;
            var spot = s_spots[_i++ % s_spots.Length];
            Effects.Spawn(BurstKind.Explosion, spot);
            // Y is the forward direction here, so the up hint has to be another axis.
            Effects.Spawn(BurstKind.Hit, spot + new Vector3(0, 0.3f, 0), MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        }
    }
}
