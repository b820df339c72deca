/*
 * Checks how an image draws a sprite without its padding, and lastly that an event posted by one
 * component reaches another. The image tests open a WindowHost, build a picture through Image and
 * call GetMesh or GetDrawingDimensions directly with the element's rect, so they compare plain
 * geometry. The atlas test also reads a static list of waiting images, which has to be empty when
 * that test begins.
 */
using System.Numerics;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Game.Tests;

public class WidgetImageTests
{
    /// <summary>
    /// The single pad value goes to all four sides, so a 120 by 120 sprite with pad 10 keeps 100 by
    /// 100 visible pixels.
    /// </summary>
    private static Sprite Padded(string name, float w, float h, float pad) => new(name)
    {
        texturePath = "/sprites/" + name + ".png",
        textureSize = new Vector2(w, h),
        rect = new Rect(0, 0, w, h),
        padding = new Vector4(pad),
        pivot = new Vector2(w / 2, h / 2),
    };

    private static PaddingIgnoringImage Image(WindowHost w, Sprite? sprite, float width = 100, float height = 100)
    {
        var go = new SceneObject("Picture", w.Manager.fxLayer!.transform);
        go.AddComponent<RectTransform>().Place(Anchor.Center, 0, 0, width, height);
        var img = go.AddComponent<PaddingIgnoringImage>();
        img.sprite = sprite;
        return img;
    }

    private static Rect RectOf(PaddingIgnoringImage img) => img.rectTransform.rect;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Padding_is_left_out_so_the_visible_pixels_fill_the_element(bool spriteMesh)
    {
        using var w = new WindowHost();
        var img = Image(w, Padded("padded", 120, 120, 10));
        img.useSpriteMesh = spriteMesh;
        var mesh = img.GetMesh(RectOf(img));
        Assert.Equal([new(-50, -50), new(-50, 50), new(50, 50), new(50, -50)], mesh.positions.Select(Round));
        // The UVs are compared unrounded, so the bounds use float division too: the padding ends
        // at pixel 10 of 120 and the visible part at 110 of 120.
        float lo = 10f / 120, hi = 110f / 120;
        Assert.Equal([new(lo, lo), new(lo, hi), new(hi, hi), new(hi, lo)], mesh.uvs);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.indices);
    }

    [Fact]
    public void A_sprite_mesh_keeps_its_own_triangles()
    {
        using var w = new WindowHost();
        var s = Padded("tri", 100, 100, 0);
        // The mesh is tied to the sprite by the shared name "tri". Its positions are fractions of
        // the element, so x = -0.5 in a 200-wide element lands at -100.
        SpriteMeshes.Register("tri", new SpriteMesh([new(-0.5f, -0.5f), new(0, 0.5f), new(0.5f, -0.5f)], [new(0, 0), new(0.5f, 1), new(1, 0)], [0, 1, 2]));
        var img = Image(w, s, 200, 100);
        img.useSpriteMesh = true;
        var mesh = img.GetMesh(RectOf(img));
        Assert.Equal([new(-100, -50), new(0, 50), new(100, -50)], mesh.positions.Select(Round));
        Assert.Equal([0, 1, 2], mesh.indices);
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_content()
    {
        using var w = new WindowHost();
        var img = Image(w, Padded("wide", 200, 100, 0));
        img.preserveAspect = true;
        // A 200 by 100 sprite fits a 100 by 100 element at half scale, 100 by 50, which leaves 25
        // free above and below. The vector holds left, bottom, right, top.
        Assert.Equal(new Vector4(-50, -25, 50, 25), img.GetDrawingDimensions(RectOf(img)));
        img.useSpriteMesh = true;
        Assert.Equal([new(-50, -25), new(-50, 25), new(50, 25), new(50, -25)], img.GetMesh(RectOf(img)).positions.Select(Round));
    }

    [Fact]
    public void Native_size_is_the_visible_pixels_and_the_layout_size_the_whole_region()
    {
        using var w = new WindowHost();
        var img = Image(w, Padded("tile", 120, 80, 10));
        img.SetNativeSize();
        // Native size subtracts the padding on both sides, 120 - 20 by 80 - 20, while the
        // preferred size keeps the full 120 by 80.
        Assert.Equal(new Vector2(100, 60), img.rectTransform.sizeDelta);
        Assert.Equal((120f, 80f), (img.preferredWidth, img.preferredHeight));
        var plain = Image(w, null);
        Assert.Equal((0f, 0f), (plain.preferredWidth, plain.preferredHeight));
        Assert.Equal(4, plain.GetMesh(RectOf(plain)).vertexCount);
        Assert.All(plain.GetMesh(RectOf(plain)).uvs, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void An_image_waits_for_its_atlas_and_leaves_the_list_when_it_arrives()
    {
        using var w = new WindowHost();
        var atlas = new SpriteAtlas("icons", ["late"]);
        SpriteAtlasManager.Declare(atlas);
        // The atlas is declared but not yet registered, and it lists only "late", so this image
        // has to wait while "early" does not.
        var img = Image(w, Padded("late", 64, 64, 0));
        var other = Image(w, Padded("early", 64, 64, 0));
        Assert.True(img.isTracked);
        Assert.False(other.isTracked);
        Assert.Equal([img], PaddingIgnoringImage.m_TrackedTexturelessImages);
        var before = img.GetMesh(RectOf(img));
        int built = before.vertexCount;

        SpriteAtlasManager.Register(atlas);
        Assert.Empty(PaddingIgnoringImage.m_TrackedTexturelessImages);
        Assert.Equal(built, img.GetMesh(RectOf(img)).vertexCount);

        // This sprite is assigned before its atlas is declared, so the image is switched off and
        // on to make it check again.
        var waiting = Image(w, Padded("later", 64, 64, 0));
        SpriteAtlasManager.Declare(new SpriteAtlas("more", ["later"]));
        waiting.enabled = false;
        waiting.enabled = true;
        Assert.Contains(waiting, PaddingIgnoringImage.m_TrackedTexturelessImages);
        waiting.sceneObject.SetActive(false);
        Assert.DoesNotContain(waiting, PaddingIgnoringImage.m_TrackedTexturelessImages);
    }

    [Fact]
    public void The_test_components_post_and_listen_on_the_hub()
    {
        using var w = new WindowHost();
        new SceneObject("Hub").AddComponent<VandrikEventManager>();
        var listener = new SceneObject("Listener").AddComponent<ListenerTest>();
        new SceneObject("Idle").AddComponent<NewBehaviourScript>();
        var poster = new SceneObject("Poster").AddComponent<PosterTest>();
        poster.data = new TempData(3, 1.5f, "hi");
        w.Step();
        poster.PostEvent();
        Assert.Equal("<color=yellow>EVENT REPORT: </color>" + string.Format("temp int:{0} || temptFloat{1} || tempString {2}", 3, 1.5f, "hi"), listener.lastReport);
    }

    /// <summary>
    /// Scaling leaves small float errors, so positions are rounded to three decimals before the
    /// exact comparison.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
