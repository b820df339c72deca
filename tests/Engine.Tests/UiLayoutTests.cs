/*
 * Checks where the UI layout places rectangles, from the canvas scale down to layout groups. Tests
 * open a UiHost with a window size, build rectangles under its root, and mostly call
 * UiSystem.UpdateLayout before reading results. The expected numbers rest on a 1920 x 1080
 * reference, so a 960 x 540 window has scale 0.5. Local and transform coordinates grow upwards,
 * while screenRect and LocalToScreen count down from the top-left corner, which is why some
 * expectations flip y.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// For 1920 x 540 the width ratio is 1 and the height ratio 0.5. Halfway between their base-2
    /// logarithms, 0 and -1, is -0.5, and 2^-0.5 = 0.7071; a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1280, 720, 0f, 0.6667f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.7071f)]
    public void Scaler_blends_width_and_height_in_the_logarithm(int w, int h, float match, float expected)
    {
        using var ui = new UiHost(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.scaleFactor, 3);
        var size = ui.Canvas.GetComponent<RectTransform>()!.rect.size;
        // Whatever the match value, canvas units times the scale must give back the window size.
        Assert.Equal(w, size.X * ui.Canvas.scaleFactor, 1);
        Assert.Equal(h, size.Y * ui.Canvas.scaleFactor, 1);
    }

    [Theory]
    // anchor/pivot, position, size -> window pixels (origin top-left) at half the reference resolution
    [InlineData(1f, 1f, -10f, -10f, 100f, 50f, 905f, 5f)]    // top-right corner
    [InlineData(0f, 0f, 20f, 40f, 100f, 50f, 10f, 495f)]     // bottom-left corner
    [InlineData(0.5f, 0.5f, 0f, 0f, 200f, 100f, 430f, 245f)] // centre
    public void Anchors_and_pivot_place_the_rectangle_on_screen(float ax, float ay, float x, float y, float w, float h, float sx, float sy)
    {
        using var ui = new UiHost(960, 540);
        // The same vector serves as anchor and pivot. For the top-right case the right edge lies
        // at 960 - 5 = 955, and a width of 50 pixels puts the left edge at 905.
        var rt = Ui.NewRect(ui.Root, "Box").Place(new Vector2(ax, ay), x, y, w, h);
        UiSystem.UpdateLayout();
        var r = rt.screenRect;
        Assert.Equal(sx, r.x, 2);
        Assert.Equal(sy, r.y, 2);
        Assert.Equal(w / 2, r.width, 2);
        Assert.Equal(h / 2, r.height, 2);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_and_the_transform_carries_scale_and_rotation()
    {
        using var ui = new UiHost();
        var panel = Ui.NewRect(ui.Root, "Panel").Place(Anchor.Center, 0, 0, 400, 200);
        // The insets run left, bottom, right, top: the width is 400 - 10 - 30 = 360 and the height
        // 200 - 20 - 40 = 140. The centre shifts by (10 - 30) / 2 and (20 - 40) / 2, both -10.
        var inner = Ui.NewRect(panel.transform, "Inner").Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(-180, -70, 360, 140), inner.rect);
        Assert.Equal(new Vector2(-10, -10), inner.anchoredPosition);

        panel.transform.localScale = new Vector3(2, 2, 1);
        UiSystem.UpdateLayout();
        // The parent's scale of 2 turns the 360 wide child into 720 on screen.
        Assert.Equal(720, inner.screenRect.width, 2);
        panel.transform.localEulerAngles = new Vector3(0, 0, 90);
        UiSystem.UpdateLayout();
        var r = panel.screenRect;
        Assert.Equal(400, r.width, 1); // 200 high, doubled, turned on its side
        Assert.Equal(800, r.height, 1);
    }

    [Fact]
    public void Transform_positions_are_screen_pixels_and_moves_through_the_transform_are_kept()
    {
        using var ui = new UiHost(960, 540);
        var a = Ui.NewRect(ui.Root, "A").Place(Anchor.BottomLeft, 100, 100, 10, 10);
        UiSystem.UpdateLayout();
        Assert.Equal(50, a.transform.position.X, 3); // scale 0.5, origin bottom-left
        Assert.Equal(50, a.transform.position.Y, 3);

        // Writing the transform must carry over into anchoredPosition, or the next layout pass
        // would put the rectangle back. 200 and 100 pixels at scale 0.5 become 400 and 200 units.
        a.transform.position = new Vector3(200, 100, 0);
        UiSystem.UpdateLayout();
        Assert.Equal(new Vector2(400, 200), a.anchoredPosition);
        Assert.Equal(new Vector2(200, 540 - 100), a.LocalToScreen(Vector2.Zero)); // the pivot
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        using var ui = new UiHost();
        var row = Ui.NewRect(ui.Root, "Row").Place(Anchor.Center, 0, 0, 500, 100);
        var g = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        var kids = Enumerable.Range(0, 3).Select(i => Ui.NewRect(row.transform, "K" + i).Size(100, 40)).ToArray();
        UiSystem.UpdateLayout();
        // 3 x 100 + 2 x 20 = 340 centred in 480 of room: starts at 10 + 70.
        var left = row.rect.xMin;
        for (int i = 0; i < 3; i++)
        {
            var r = kids[i].PassRect; // local to the row after placing
            var center = kids[i].transform.localPosition;
            // 80 is the start worked out above, 50 is half a child because the position is its
            // centre, and 120 is one child plus the gap.
            Assert.Equal(left + 80 + 50 + i * 120, center.X, 2);
            Assert.Equal(0, center.Y, 2);
            Assert.Equal(100, r.width, 2);
        }

        // Once the group controls the sizes, the 100 x 40 given to the children no longer counts;
        // preferred sizes and a share of the spare room replace it.
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = true;
        kids[1].sceneObject.AddComponent<LayoutElement>().preferredWidth = 60;
        UiSystem.UpdateLayout();
        // Preferred widths 0, 60, 0 and 40 of spacing leave 380 to share equally.
        Assert.Equal(126.67f, kids[0].rect.width, 1);
        Assert.Equal(186.67f, kids[1].rect.width, 1);
        // The row is 100 high, less 5 of padding above and below.
        Assert.Equal(90, kids[2].rect.height, 2);
    }

    [Fact]
    public void Vertical_group_with_a_fitter_grows_the_content_and_skips_inactive_children()
    {
        using var ui = new UiHost();
        var col = Ui.NewRect(ui.Root, "Col").Anchors(Anchor.TopLeft, Anchor.TopLeft).Pivot(Anchor.TopLeft);
        col.sizeDelta = new Vector2(300, 10);
        var g = col.sceneObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.padding = RectOffset.All(5);
        g.childForceExpandHeight = false;
        g.childControlWidth = true;
        // The fitter replaces the height of 10 set above with the height the group prefers.
        col.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var a = Ui.NewRect(col.transform, "A").Size(50, 100);
        var b = Ui.NewRect(col.transform, "B").Size(50, 100);
        var c = Ui.NewRect(col.transform, "C").Size(50, 30);
        b.sceneObject.SetActive(false);
        UiSystem.UpdateLayout();
        // The inactive B adds neither its 100 nor a gap, so just one spacing of 10 remains.
        Assert.Equal(5 + 100 + 10 + 30 + 5, col.rect.height, 2);
        Assert.Equal(290, a.rect.width, 2); // controlled and expanded to the inner width
        Assert.Equal(-5 - 50, a.transform.localPosition.Y - col.rect.yMax + col.rect.yMax, 2);
        // C's top edge lies 5 + 100 + 10 = 115 below the column's top, and its centre half its
        // height of 30 further down, at -130.
        Assert.Equal(-(5 + 100 + 10) - 15, c.anchoredPosition.Y, 2);
    }
}
