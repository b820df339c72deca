/*
 * Exercises the developer key component and the mesh replacement tool on a headless engine host.
 * The tests create a data directory, start a host on it through NewHost, build the scene objects
 * they need and step frames by hand. The host is declared inside the try block, so it is disposed
 * before the finally clause deletes its directory. Input, events and the user level are reached
 * through static members, so the order of setup, key changes and steps matters.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Game.Tests;

public class TrackingDevToolsTests
{
    /// <summary>
    /// Only the dev flag varies between callers; the seed stays at 1 so that runs repeat. Log
    /// output is captured rather than printed.
    /// </summary>
    private static HeadlessHost NewHost(string dir, bool dev)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 1, DevMode = dev });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_keys_are_placed_only_in_developer_mode(bool dev)
    {
        var dir = HomeHost.NewDataDir();
        try
        {
            using var host = NewHost(dir, dev);
            var cheat = Cheat.PlaceIfDevMode();
            host.Step();
            Assert.Equal(dev, cheat != null);
            // Searching the scene as well proves that nothing was placed, not merely that null was
            // returned.
            Assert.Equal(dev, EngineObject.FindFirst<Cheat>() != null);
        }
        finally { HomeHost.DeleteDir(dir); }
    }

    [Fact]
    public void F5_posts_a_win_and_raises_the_user_level_once_per_press_and_walking_forward_does_not()
    {
        var dir = HomeHost.NewDataDir();
        try
        {
            using var host = NewHost(dir, dev: true);
            var user = new SceneObject("UserManager").AddComponent<UserManager>();
            user.Load();
            new SceneObject("VandrikEventManager").AddComponent<VandrikEventManager>();
            Cheat.PlaceIfDevMode();
            int wins = 0;
            VandrikEventManager.WinEvent.AddListener(null, _ => wins++);
            host.RunSeconds(0.2);
            // Read after the scene has run for 0.2 s, so changes made during startup do not count
            // as a raise.
            int before = UserManager.Level;

            Input.SetKey(Key.W, true);
            host.Step();
            host.Step();
            Input.SetKey(Key.W, false);
            host.Step();
            Assert.Equal((0, before), (wins, UserManager.Level));

            // The key stays down for two frames, so a handler that fired per frame instead of per
            // press would give two wins.
            Input.SetKey(Key.F5, true);
            host.Step();
            host.Step();
            Input.SetKey(Key.F5, false);
            host.Step();

            Assert.Equal(1, wins);
            Assert.Equal(before + 1, UserManager.Level);
        }
        finally { HomeHost.DeleteDir(dir); }
    }

    [Fact]
    public void The_mesh_tool_redraws_shapes_from_their_colliders_and_removes_shapes_without_one()
    {
        var dir = HomeHost.NewDataDir();
        try
        {
            using var host = NewHost(dir, dev: false);
            var root = new SceneObject("Geometry");
            root.AddComponent<ShapeRenderer>();
            var tool = root.AddComponent<ToolRemoveCombineMesh>();
            var box = Child(root, "Box", shape: true);
            box.AddComponent<BoxCollider>();
            var ball = Child(root, "Ball", shape: true);
            ball.AddComponent<SphereCollider>();
            var loose = Child(root, "Loose", shape: true);
            var empty = Child(root, "Empty", shape: false);
            var nested = Child(box, "Nested", shape: true);
            nested.AddComponent<CapsuleCollider>();

            tool.ReplaceCombineMesh();

            Assert.Equal(Primitive.Box, box.GetComponent<ShapeRenderer>()!.shape);
            Assert.True(box.GetComponent<ShapeRenderer>()!.isStatic);
            Assert.NotNull(box.GetComponent<NavMeshModifier>());
            Assert.Equal(Primitive.Sphere, ball.GetComponent<ShapeRenderer>()!.shape);
            Assert.Equal(Primitive.Capsule, nested.GetComponent<ShapeRenderer>()!.shape);
            // The variable still holds a reference, so this relies on the engine's equality
            // treating a destroyed object as null; Assert.Null would test the reference itself.
            Assert.True(loose == null);
            Assert.False(empty == null);
            Assert.Null(empty.GetComponent<NavMeshModifier>());
            // The root has no collider either, yet keeps its renderer: removal applies to the
            // objects below it.
            Assert.NotNull(root.GetComponent<ShapeRenderer>());
        }
        finally { HomeHost.DeleteDir(dir); }
    }

    private static SceneObject Child(SceneObject parent, string name, bool shape)
    {
        var go = new SceneObject(name, parent.transform);
        if (shape) go.AddComponent<ShapeRenderer>().color = new Color(0.5f, 0.5f, 0.5f);
        return go;
    }
}
