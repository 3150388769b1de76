/*
 * Checks the TV missile: where its camera picture sits on the screen, when that picture opens and
 * closes, how aim input steers the missile, and which sky its camera shows. Battle() prepares
 * services, canvas, controller and shooter, and Fire() launches a missile for that shooter, so
 * they are called in this order. After a launch one frame is stepped before the controller is
 * asked what it shows.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Hud;
using Velkars.Tests.Vehicles;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Hud;

public class TvGuidanceTests : VehicleWorld
{
    /// <summary>
    /// Each value is the frame's canvas value times the scale, divided by the screen size on that
    /// axis. In the second row x is 24 × 0.6667 = 16, and 16 ÷ 1280 = 0.0125, while the width is
    /// 480 × 0.6667 = 320, and 320 ÷ 1280 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 100, 50, 640, 360, 0.052f, 0.046f, 0.333f, 0.333f)]
    [InlineData(1280, 720, 0.6667f, 24, 24, 480, 270, 0.0125f, 0.0222f, 0.25f, 0.25f)]
    [InlineData(960, 540, 0.5f, 0, 0, 1920, 1080, 0f, 0f, 1f, 1f)]
    public void The_camera_output_rectangle_is_the_frame_in_screen_fractions(int w, int h, float scale, float x, float y, float fw, float fh,
        float rx, float ry, float rw, float rh)
    {
        var r = TVGuidanceScreen.ViewportRect(new Vector2(x, y), new Vector2(fw, fh), scale, w, h);
        Assert.Equal(rx, r.X, 3);
        Assert.Equal(ry, r.Y, 3);
        Assert.Equal(rw, r.Width, 3);
        Assert.Equal(rh, r.Height, 3);
    }

    /// <summary>
    /// The services are registered before the controller is created. Movement of the shooter is
    /// switched off so that it stays at the launch point.
    /// </summary>
    private (UiPlayerTVMissileController Controller, Velkars.Vehicles.VehShip Shooter) Battle()
    {
        BattleUiSpawner.EnsureServices(Velkars.Shared.App.ContainerHolder.Container);
        var canvas = Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("hud");
        var controller = UiPlayerTVMissileController.Create(canvas.Transform);
        var shooter = SpawnPlayer(at: new Vector3(0, 500, 0));
        shooter._applyMovement = false;
        Host.Step();
        return (controller, shooter);
    }

    /// <summary>
    /// The missile starts 10 units ahead of the shooter, facing along z. SetProjectileInfo comes
    /// last, so a camera that was moved is already in its new place in the hierarchy when the
    /// missile is launched.
    /// </summary>
    private WeapBullet Fire(Velkars.Vehicles.VehShip shooter, bool deepCamera = false)
    {
        var go = EngineObject.Instantiate(Templates.Load(WeaponContent.TvMissileTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
        if (deepCamera)
        {
            // The camera one level deeper and under another name: still found.
            var eye = go.Transform.Find(UiPlayerTVMissileController.CameraChildName)!;
            var holder = new GameObject("Nose");
            holder.Transform.SetParent(go.Transform, false);
            // Passing false keeps the local pose, and since the holder has no offset of its own
            // the camera still looks from the same point.
            eye.SetParent(holder.Transform, false);
            eye.GameObject.Name = "Eye";
        }
        var b = go.GetComponent<WeapBullet>()!;
        b.SetProjectileInfo(shooter, null, null, 1, 1, "test_weapon");
        return b;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_manager_opens_the_framed_screen_and_fits_the_missile_camera_into_its_frame(bool deepCamera)
    {
        var (controller, shooter) = Battle();
        var missile = Fire(shooter, deepCamera);
        Host.Step();
        var screen = controller.screen;
        Assert.NotNull(screen);
        Assert.True(controller.IsShown);
        // The true argument includes inactive objects, so the camera is found whatever its state.
        var camera = missile.GetComponentInChildren<Camera>(true)!;
        Assert.Same(camera, screen!.BoundCamera);
        // The bounds only show that the rectangle was fitted: a full-screen camera has width 1,
        // and a frame not yet laid out would come out near 0.
        Assert.True(camera.Rect.Width is > 0.05f and < 0.9f, camera.Rect.ToString());
        Assert.True(camera.Rect.X < 0.2f && camera.Rect.Y < 0.2f, camera.Rect.ToString());
        // Without a target texture the camera draws straight into its rectangle of the screen.
        Assert.Null(camera.TargetTexture);
    }

    [Fact]
    public void Hiding_another_missile_leaves_the_picture_up_and_the_shown_ones_end_closes_it()
    {
        var (controller, shooter) = Battle();
        var first = Fire(shooter);
        var second = Fire(shooter);
        Host.Step();
        // With two missiles in flight, the one fired last has the screen.
        Assert.Same(second, controller.ShownBullet);
        // The end of a missile that is not shown must not close the picture of the other one.
        first.OnDestroyBullet();
        Assert.True(controller.IsShown);
        second.OnDestroyBullet();
        Assert.False(controller.IsShown);
        // The screen object is kept and only deactivated.
        Assert.False(controller.screen!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An input of 0.05 on both axes is too small to count: it neither turns the missile nor drops
    /// the lock. Full input on one axis must turn the missile on that axis alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0.05f, 0.05f, false, false)]
    public void The_aim_input_steers_the_missile_and_the_first_steer_drops_its_lock(float right, float up, bool turnsRight, bool turnsUp)
    {
        var (_, shooter) = Battle();
        var target = SpawnPlayer(at: new Vector3(0, 500, 400));
        var go = EngineObject.Instantiate(Templates.Load(WeaponContent.TvMissileTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
        var missile = go.GetComponent<WeapBullet>()!;
        missile.SetProjectileInfo(shooter, null, target.GameObject, 1, 1, "test_weapon");
        var steering = go.GetComponent<TvMissileSteering>()!;
        // Ten steps of 0.02 make 0.2 seconds of steering. No frame is stepped in between, so any
        // turn comes from Steer and not from homing on the target.
        for (int i = 0; i < 10; i++) steering.Steer(right, up, 0.02f);
        var forward = missile.Transform.Forward;
        Assert.Equal(turnsRight, forward.X > 0.05f);
        Assert.Equal(turnsUp, forward.Y > 0.05f);
        bool steered = turnsRight || turnsUp;
        Assert.Equal(steered, steering.IsSteered);
        // The target given at launch is cleared exactly when the input counted as steering.
        Assert.Equal(steered, missile.target == null);
    }
}

/// <summary>
/// Kept apart from the tests above because it needs a main camera with its own Sky, which must be
/// there before the missile is launched.
/// </summary>
public class TvCameraSkyTests : VehicleWorld
{
    [Fact]
    public void The_missile_camera_takes_the_main_cameras_own_sky()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        var sky = main.AddComponent<Velkars.Engine.Effects.Sky>();
        sky.ZenithColor = new Color(0.1f, 0.2f, 0.9f);
        sky.SunSize = 9f;
        var canvas = Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("hud");
        UiPlayerTVMissileController.Create(canvas.Transform);
        var shooter = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step();
        var go = EngineObject.Instantiate(Templates.Load(WeaponContent.TvMissileTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
        var missile = go.GetComponent<WeapBullet>()!;
        missile.SetProjectileInfo(shooter, null, null, 1, 1, "test_weapon");
        // Read right after the launch with no frame in between, so the sky must be on the
        // missile's camera by the time SetProjectileInfo returns.
        var own = missile._tvCamera!._tvCamera!.GetComponent<Velkars.Engine.Effects.Sky>();
        Assert.NotNull(own);
        Assert.Equal(sky.ZenithColor, own!.ZenithColor);
        Assert.Equal(9f, own.SunSize);
    }
}
