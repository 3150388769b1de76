using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;
using Velkars.Hud;
using Velkars.Weapons.Projectiles;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The camera carried by a TV-guided missile: switched on while the local player's missile flies and shown
/// through the battle HUD's TV-guidance screen, with the same sky as the main camera. Without that screen the
/// missile's camera stays off.
/// </summary>
public class WeapBulletTVCamera : Behaviour
{
    public Camera? _tvCamera;
    public UiPlayerTVMissileController? uiPlayerTvMissileController;
    public Camera? mainCamera;

    /// <summary>The missile <paramref name="bullet"/> has been launched by the local player.</summary>
    public void Initialize(WeapBullet bullet)
    {
        if (uiPlayerTvMissileController == null)
            uiPlayerTvMissileController = FindObjectOfType<UiPlayerTVMissileController>();
        if (uiPlayerTvMissileController != null)
        {
            _tvCamera?.GameObject.SetActive(true);
            uiPlayerTvMissileController.ShowCamera(bullet);
        }
        if (mainCamera == null)
            mainCamera = Camera.Main;
        if (mainCamera != null && _tvCamera != null)
        {
            _tvCamera.ClearFlags = mainCamera.ClearFlags;
            _tvCamera.BackgroundColor = mainCamera.BackgroundColor;
            // The main camera's own sky goes with the missile, so its picture has the same sky.
            if (mainCamera.GetComponent<Sky>() is { } sky)
            {
                var own = _tvCamera.GetComponent<Sky>() ?? _tvCamera.GameObject.AddComponent<Sky>();
                own.ZenithColor = sky.ZenithColor;
                own.HorizonColor = sky.HorizonColor;
                own.GroundColor = sky.GroundColor;
                own.Exponent = sky.Exponent;
                own.ShowSun = sky.ShowSun;
                own.SunColor = sky.SunColor;
                own.SunSize = sky.SunSize;
                own.GlowSize = sky.GlowSize;
                own.SunDirection = sky.SunDirection;
            }
        }
    }

    /// <summary>The missile <paramref name="bullet"/> has ended.</summary>
    public void Hide(WeapBullet bullet)
    {
        if (uiPlayerTvMissileController == null) return;
        _tvCamera?.GameObject.SetActive(false);
        uiPlayerTvMissileController.HideCamera(bullet);
    }
}
