/*
 * Checks the markers bl_HudManager draws over targets in the world: size, screen place, texts,
 * icon, reuse and pulsing. The constructor sets up a main camera, a player and the manager;
 * Register adds a target with its marker, and a frame step or Redraw then updates the mark that
 * the test reads. Widgets move between two lists of the manager, _huds for those in use and
 * _hudsPool for those waiting to be used again.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Hud.Markers;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles.Network;
using Screen = Velkars.Engine.Platform.Screen;

namespace Velkars.Tests.Hud;

public class TargetMarksTests : VehicleWorld
{
    private readonly bl_HudManager _manager;
    private readonly Transform _player;

    /// <summary>
    /// Camera and player both stay at the origin, so a target on the positive z axis projects to
    /// the middle of the screen and its distance is simply its z.
    /// </summary>
    public TargetMarksTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 20000;
        _player = new GameObject("player").Transform;
        _manager = bl_HudManager.Create(Engine.UI.Controls.UIFactory.CreateCanvas("Hud").Transform);
        _manager.LocalPlayer = _player;
        _manager.FollowLocalVehicle = false;
    }

    private static Texture2D Icon() => new(8, 8) { Name = "icon" };

    /// <summary>
    /// Returns the target too, so a test can move or destroy it after the marker exists. CreateHud
    /// can return null, but not for the info built here.
    /// </summary>
    private (bl_HudInfo Info, bl_HudManager.HudWidget Widget, Transform Target) Register(Vector3 at, bool distance = true)
    {
        var target = new GameObject("target").Transform;
        target.Position = at;
        var info = new bl_HudInfo { m_Target = target, m_Icon = Icon(), m_Text = "Point", ShowDistance = distance, isPalpitin = false };
        var widget = _manager.CreateHud(info)!;
        return (info, widget, target);
    }

    /// <summary>
    /// From 0 to 500 m the icon loses 15 of its 60 units. The same slope would leave 6 at 1800 m,
    /// so the floor of 20 applies there and beyond.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(500f, 45f)]
    [InlineData(1800f, 20f)]
    [InlineData(5000f, 20f)]
    public void Icons_shrink_with_distance_down_to_the_minimum(float metres, float size) =>
        Assert.Equal(size, _manager.IconSizeAt(metres), 3);

    [Fact]
    public void A_target_ahead_is_drawn_where_it_projects_with_its_distance_and_one_behind_on_the_clamped_border()
    {
        // One world unit counts as 4 m: the target stands 125 units away and the label reads 500
        // m. The icon size follows the shown metres, hence 45 below and not the size for 125.
        var (_, widget, target) = Register(new Vector3(0, 0, 500 * 0.25f));
        Host.Step();
        var mark = widget.hud!;
        Assert.True(mark.Shown);
        Assert.Equal(Screen.Width / 2f, mark.ScreenPosition.X, 1);
        Assert.Equal(Screen.Height / 2f, mark.ScreenPosition.Y, 1);
        Assert.Equal("500 m", mark.DistanceText);
        Assert.Equal("Point", mark.LabelText);
        Assert.Equal(45f, mark.ImageSize.X, 1);

        // Behind, and far above (where the top edge had cut the icon and its distance in half): the whole marker,
        // its icon with the distance above and the name below, stands inside the margins, against one of them.
        foreach (var behind in new[] { new Vector3(40, 10, -100), new Vector3(0, 400, 20) })
        {
            // The first place is behind the camera. The second is in front of it, but about 87°
            // up, far outside the 30° that a 60° field of view leaves above the centre.
            target.Position = behind;
            Host.Step();
            var p = mark.ScreenPosition;
            // Each text line is taken as 1.25 times the font size plus 2. The same height is
            // allowed above for the distance and below for the name, so the whole marker is
            // measured and not just its icon.
            float half = mark.ImageSize.Y / 2, text = mark._distance!.FontSize * 1.25f + 2;
            float left = p.X - half, right = p.X + half, bottom = p.Y - half - text, top = p.Y + half + text;
            const float e = 0.01f;
            Assert.True(left >= _manager._leftOffset - e && right <= Screen.Width - _manager._rightOffset + e, $"{p}: cut at a side");
            Assert.True(bottom >= _manager._bottomOffset - e && top <= Screen.Height - _manager._topOffset + e, $"{p}: cut at the top or bottom");
            // At least one edge must touch its margin. Without this, a marker left in the middle
            // of the screen would pass the two checks above.
            Assert.True(left <= _manager._leftOffset + e || right >= Screen.Width - _manager._rightOffset - e ||
                        bottom <= _manager._bottomOffset + e || top >= Screen.Height - _manager._topOffset - e, $"{p} not on the border");
        }
    }

    [Fact]
    public void Without_a_resize_distance_nothing_is_registered_and_without_show_distance_the_label_is_hidden()
    {
        // A resize distance of zero is refused even though a target is given.
        Assert.Null(_manager.CreateHud(new bl_HudInfo { m_ResizeDistanceStart = 0, m_Target = _player }));
        Assert.Empty(_manager._huds);
        var (_, widget, _) = Register(new Vector3(0, 0, 100), distance: false);
        Host.Step();
        Assert.Equal("", widget.hud!.DistanceText);
    }

    [Fact]
    public void A_disconnected_players_marker_shows_the_monitors_icon_and_colour()
    {
        var (info, widget, target) = Register(new Vector3(0, 0, 100));
        // The monitor joins the target after the marker was registered, so the manager has to look
        // for it when it draws.
        var monitor = target.GameObject.AddComponent<DisconnectStatusMonitor>();
        monitor._disconnectSprite = Sprite.Create(new Texture2D(32, 32));
        monitor._iconColor = new Color(1, 0.5f, 0, 1);
        Host.Step();
        Assert.Equal(info.sprite, widget.hud!.ImageSprite); // connected: its own icon at the monitor's size
        Assert.Equal(32f, widget.hud.ImageSize.X, 1);
        // The private flag is set by reflection because no connection is really lost here. Redraw
        // then updates the mark without stepping a frame.
        typeof(DisconnectStatusMonitor).GetField("_isDisconnected", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(monitor, true);
        _manager.Redraw();
        Assert.Equal(monitor._disconnectSprite, widget.hud.ImageSprite);
        Assert.Equal(monitor._iconColor, widget.hud.ImageColor);
    }

    [Fact]
    public void Widgets_of_removed_and_destroyed_targets_go_back_to_the_pool_and_are_reused()
    {
        var (info, first, _) = Register(new Vector3(0, 0, 100));
        var (_, second, target) = Register(new Vector3(5, 0, 100));
        // Removal takes effect inside the call: the widget changes lists and its mark is hidden
        // before any frame runs.
        _manager.RemoveHud(info);
        Assert.Equal([second], _manager._huds);
        Assert.Equal([first], _manager._hudsPool);
        Assert.False(first.hud!.Shown);

        // Here RemoveHud is not called. The manager itself must notice during the following frames
        // that the target is gone and return the widget.
        EngineObject.Destroy(target.GameObject);
        Host.Step();
        Host.Step();
        Assert.Empty(_manager._huds);
        Assert.Equal(2, _manager._hudsPool.Count);

        // The pool holds first and then second, and the one that went in earliest comes out first.
        var (_, again, _) = Register(new Vector3(0, 0, 100));
        Assert.Same(first, again);
        Assert.Single(_manager._hudsPool);
        // One widget is left in the pool, so of the two registrations below only one adds a child
        // to the manager.
        int marks = _manager.Transform.ChildCount;
        Register(new Vector3(0, 0, 100));
        Register(new Vector3(0, 0, 100));
        Assert.Equal(marks + 1, _manager.Transform.ChildCount); // one reused, one new
    }

    /// <summary>
    /// Alpha changes by 0.5 per second, hence by 0.25 here. At a limit the direction turns before
    /// the step: 1 while fading in becomes 0.75 and fading out, and 0 while fading out becomes 0.25
    /// and fading in. In between the direction is kept.
    /// </summary>
    [Theory]
    // alpha, fading out → alpha after half a second, fading out after
    [InlineData(1f, false, 0.75f, true)]
    [InlineData(0f, true, 0.25f, false)]
    [InlineData(0.5f, true, 0.25f, true)]
    [InlineData(0.5f, false, 0.75f, false)]
    public void A_pulsing_marker_swings_its_alpha_between_0_and_1(float alpha, bool tip, float after, bool tipAfter)
    {
        var info = new bl_HudInfo { m_Color = Color.White.WithAlpha(alpha), tip = tip };
        bl_HudManager.Pulse(info, 0.5f);
        Assert.Equal(after, info.m_Color.A, 3);
        Assert.Equal(tipAfter, info.tip);
    }
}
