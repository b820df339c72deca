/*
 * Checks how the SDK's extensions view a transform as a rectangle and project a world point to the
 * screen. Each test builds its scene objects inside a ScratchHost.
 */
using System.Numerics;
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

/// <summary>The transform members of the SDK's extensions: the rectangle view and the screen projection.</summary>
public class ExtensionTransformTests
{
    [Fact]
    public void ToRectTransform_views_the_same_object_and_is_null_without_a_rectangle()
    {
        using var h = new ScratchHost();
        var ui = new SceneObject("ui");
        var rect = ui.AddComponent<RectTransform>();
        Assert.Same(rect, ui.transform.ToRectTransform());
        Assert.Null(new SceneObject("plain").transform.ToRectTransform());
    }

    [Fact]
    public void ToScreenPos_projects_by_the_given_or_main_camera_into_local_space_at_depth_0()
    {
        using var h = new ScratchHost();
        var camObject = new SceneObject("cam") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        var target = new SceneObject("label").transform;
        target.position = new Vector3(100, 50, 7);
        var ahead = new Vector3(0, 0, 10);
        // The camera is left at its default pose, looking along +z, so a point straight ahead
        // lands in the middle of the screen at depth 0.
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);

        // Subtracting the position turns the screen point into an offset from the label; its depth
        // becomes 0 - 7 = -7.
        Assert.Equal(centre - target.position, target.ToScreenPos(ahead, cam));
        Assert.Equal(centre - target.position, target.ToScreenPos(ahead));

        // Up in the world is up on the screen, in UI space (y up).
        Assert.True(target.ToScreenPos(new Vector3(0, 1, 10)).Y > target.ToScreenPos(ahead).Y);
        EngineObject.DestroyImmediate(camObject);
        // With no camera left to project by, the result is zero rather than an error.
        Assert.Equal(Vector3.Zero, target.ToScreenPos(ahead));
    }
}
