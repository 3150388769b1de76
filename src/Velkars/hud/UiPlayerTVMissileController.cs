using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Weapons.Projectiles;

namespace Velkars.Hud;

/// <summary>
/// The battle HUD's TV-guidance screen: a picture in the lower-left corner of the HUD canvas that shows what the
/// camera of the local player's TV-guided missile sees, from its launch to its end.
/// </summary>
public class UiPlayerTVMissileController : Behaviour
{
    public const string CameraChildName = "TVCamera";
    public static readonly Vector2 ScreenSize = new(320, 180);
    public static readonly Vector2 ScreenMargin = new(20, 20);
    public const float BezelWidth = 4f;
    public static readonly Color BezelColor = new(0.08f, 0.1f, 0.12f, 0.9f);

    public RawImage? _screen;
    [NonSerialized] private WeapBullet? _bullet;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private RenderTexture? _texture;

    /// <summary>The missile shown, none while the screen is closed.</summary>
    public WeapBullet? ShownBullet => _bullet;
    public bool IsShown => _screen != null && _screen.GameObject.ActiveInHierarchy;

    private GameObject? ScreenObject => _screen != null ? _screen.Transform.Parent?.GameObject : null;

    /// <summary>The controller with its (closed) screen under <paramref name="canvas"/>.</summary>
    public static UiPlayerTVMissileController Create(Transform canvas)
    {
        var rt = RectTransform.Create("TVMissileScreen", canvas, Vector2.Zero, ScreenSize);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = ScreenMargin;
        var controller = rt.GameObject.AddComponent<UiPlayerTVMissileController>();
        // The picture sits in a dark bezel; both show only while a missile is followed.
        var bezel = RectTransform.Create("Bezel", rt, Vector2.Zero, ScreenSize + new Vector2(2 * BezelWidth, 2 * BezelWidth)).GameObject.AddComponent<Image>();
        bezel.Color = BezelColor;
        bezel.RaycastTarget = false;
        var image = RectTransform.Create("Picture", bezel.Transform, Vector2.Zero, ScreenSize).GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        bezel.GameObject.SetActive(false);
        controller._screen = image;
        return controller;
    }

    /// <summary>Opens the screen on the camera of <paramref name="bullet"/> (its child "TVCamera", else its first camera).</summary>
    public void ShowCamera(WeapBullet? bullet)
    {
        if (bullet == null) return;
        ReleaseCamera();
        _bullet = bullet;
        _camera = bullet.Transform.Find(CameraChildName)?.GetComponent<Camera>() ?? bullet.GetComponentInChildren<Camera>(true);
        if (_screen == null) return;
        if (_camera != null)
        {
            _texture = RenderTexture.GetTemporary((int)ScreenSize.X, (int)ScreenSize.Y, 24);
            _camera.TargetTexture = _texture;
            _screen.Texture = _texture;
        }
        ScreenObject?.SetActive(true);
    }

    /// <summary>Closes the screen when it shows <paramref name="bullet"/>, or whatever it shows for none.</summary>
    public void HideCamera(WeapBullet? bullet)
    {
        if (!IsShown || (bullet != null && !ReferenceEquals(bullet, _bullet))) return;
        ReleaseCamera();
        _bullet = null;
        ScreenObject?.SetActive(false);
    }

    private void ReleaseCamera()
    {
        if (_camera != null && ReferenceEquals(_camera.TargetTexture, _texture))
            _camera.TargetTexture = null;
        if (_texture != null)
            RenderTexture.ReleaseTemporary(_texture);
        if (_screen != null)
            _screen.Texture = null;
        _texture = null;
        _camera = null;
    }

    protected override void OnDestroy() => ReleaseCamera();
}
