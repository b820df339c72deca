/*
 * Tests which minimap markers show, how the picture, markers and arrow follow the player, and
 * which map picture is loaded. Fighter is a bare Character whose team can be set, and it serves as
 * both player and bots. SetBotMinimap ties bots to markers in list order and has to come before
 * UpdateMinimap, which places them. The tests call both by hand instead of stepping time, each
 * inside its own HomeHost.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Game.Tests;

public class MinimapTests
{
    /// <summary>A fighter of a team at a place.</summary>
    public sealed class Fighter : Character
    {
        public Team team;
        public override Team Team() => team;
    }

    private static Fighter NewFighter(Team team, Vector3 at, bool dead = false)
    {
        var f = new SceneObject("Fighter").AddComponent<Fighter>();
        f.team = team;
        f.isDead = dead;
        f.transform.position = at;
        return f;
    }

    private static Minimap NewMinimap()
    {
        var canvas = Ui.NewCanvas("Hud");
        var area = Ui.NewRect(canvas.transform, "MinimapArea");
        area.Place(Anchor.TopLeft, 20, -20, 320, 320);
        return Minimap.Create(area.transform);
    }

    [Fact]
    public void Teammates_show_green_enemies_stay_hidden_until_the_booster_and_spare_markers_stay_hidden()
    {
        using var h = new HomeHost();
        var minimap = NewMinimap();
        var player = NewFighter(Team.human, Vector3.Zero);
        // The order matters, since marker i shows bot i. "ynynny" below reads human, vandrik, dead
        // human, vandrik, vandrik, human: a dead teammate still shows.
        var bots = new List<Fighter>
        {
            NewFighter(Team.human, new Vector3(1, 0, 0)), NewFighter(Team.vandrik, new Vector3(2, 0, 0)),
            NewFighter(Team.human, new Vector3(3, 0, 0), dead: true), NewFighter(Team.vandrik, new Vector3(4, 0, 0)),
            NewFighter(Team.vandrik, new Vector3(5, 0, 0)), NewFighter(Team.human, new Vector3(6, 0, 0)),
        };

        minimap.SetBotMinimap(bots, player);
        var markers = minimap.botMinimaps;
        Assert.Equal(Minimap.MarkerCount, markers.Count);
        Assert.Equal("ynynny", Shown(markers.Take(6)));
        // The minimap has MarkerCount markers whatever the number of bots, so those past the sixth
        // have no bot and must stay off.
        Assert.All(markers.Skip(6), m => Assert.False(m.sceneObject.activeSelf));
        Assert.Equal(BotMinimap.TeammateColor, markers[0].icon!.color);
        Assert.Equal(BotMinimap.EnemyColor, markers[1].icon!.color);
        Assert.True(markers[0].isTeamate);
        Assert.False(markers[1].isTeamate);

        minimap.ShowEnemyOnMinimap();
        Assert.Equal("yyyyyy", Shown(markers.Take(6)));
        Assert.All(markers.Skip(6), m => Assert.False(m.sceneObject.activeSelf));

        // A new level with fewer bots hides the markers it no longer uses.
        minimap.SetBotMinimap(bots.Take(2).ToList(), player);
        // The enemy is hidden again although ShowEnemyOnMinimap ran before: setting the bots anew
        // also ends the booster's effect.
        Assert.Equal("yn", Shown(markers.Take(2)));
        Assert.All(markers.Skip(2), m => Assert.False(m.sceneObject.activeSelf));
    }

    [Fact]
    public void The_picture_and_markers_follow_the_player_and_the_arrow_turns_to_its_heading()
    {
        using var h = new HomeHost();
        var minimap = NewMinimap();
        minimap.multiple = 2.5f;
        var player = NewFighter(Team.vandrik, new Vector3(10, 0, 5));
        var alive = NewFighter(Team.vandrik, new Vector3(13, 4, 1));
        var dead = NewFighter(Team.vandrik, new Vector3(6, 0, 9), dead: true);
        minimap.SetBotMinimap(new List<Character> { alive, dead }, player);

        minimap.UpdateMinimap(player.transform.position, new Vector3(0, 0, 1));

        // The picture moves against the player, so that the player's place stays in the middle:
        // (10, 5) times the scale 2.5, negated, is (-25, -12.5).
        Assert.Equal(new Vector2(-25, -12.5f), minimap.minimapBg!.anchoredPosition);
        // Markers sit at the offset from the player times the scale, with world z as the map's y
        // and height ignored: (13 - 10, 1 - 5) * 2.5 = (7.5, -10). The dead bot gives (6 - 10, 9 -
        // 5) * 2.5 = (-10, 10).
        Assert.Equal(new Vector2(7.5f, -10f), minimap.botMinimaps[0].rectTF!.anchoredPosition);
        Assert.Equal(new Vector2(-10f, 10f), minimap.botMinimaps[1].rectTF!.anchoredPosition);
        Assert.Same(minimap.botMinimaps[0].aliveSprite, minimap.botMinimaps[0].icon!.sprite);
        Assert.Same(minimap.botMinimaps[1].deadSprite, minimap.botMinimaps[1].icon!.sprite);
        // The angle is counted from world +x towards +z, so a heading along z is 90, (-1, 0, -1)
        // is -135 and +x is 0. The last argument is the number of decimals compared.
        Assert.Equal(90f, ArrowDegrees(minimap), 2);

        minimap.UpdateMinimap(player.transform.position, new Vector3(-1, 0, -1));
        Assert.Equal(-135f, ArrowDegrees(minimap), 2);

        // A bot that dies turns to the dead picture at the next update.
        alive.isDead = true;
        minimap.UpdateMinimap(player.transform.position, Vector3.UnitX);
        Assert.Same(minimap.botMinimaps[0].deadSprite, minimap.botMinimaps[0].icon!.sprite);
        Assert.Equal(0f, ArrowDegrees(minimap), 2);
    }

    [Fact]
    public void UpdateBg_takes_the_picture_and_scale_of_the_map_with_the_active_build_index()
    {
        using var h = new HomeHost();
        h.Manager.assetCollection ??= AssetCollection.LoadDefault();
        // The scene's builder is empty, as UpdateBg needs only an active scene with build index 3
        // to reach the data of map3.
        Runtime.World.Scenes.Register("map3", _ => { }, 3);
        Scenes.Load("map3");
        var minimap = NewMinimap();

        minimap.UpdateBg();

        var data = h.Manager.assetCollection.GetMapData(MapType.map3)!;
        Assert.Equal(data.scaleMapmultuple, minimap.multiple);
        Assert.Same(data.mapIcon, minimap.map!.sprite);
        // The picture takes the sprite's own size, unscaled; the map's scale goes into multiple
        // alone.
        Assert.Equal(new Vector2(data.mapIcon!.rect.width, data.mapIcon.rect.height), minimap.map.rectTransform.sizeDelta);
    }

    /// <summary>
    /// Gives one letter a marker, so a failed check shows at a glance which marker is wrong.
    /// </summary>
    private static string Shown(IEnumerable<BotMinimap> markers) => string.Concat(markers.Select(m => m.sceneObject.activeSelf ? "y" : "n"));

    private static float ArrowDegrees(Minimap m)
    {
        // For a turn by angle a about z, the quaternion has Z = sin(a/2) and W = cos(a/2), so
        // twice their arctangent is a. This holds only while the arrow turns about z alone.
        var q = m.playerIcon!.transform.localRotation;
        // A quaternion and its negative are the same turn but can read 360 degrees apart, so the
        // result is folded into -180 (excluded) to 180: 225 becomes -135.
        float d = 2 * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
        return d > 180 ? d - 360 : d <= -180 ? d + 360 : d;
    }
}
