using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Content;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Weapons.Projectiles;

namespace Velkars.Hud;

/// <summary>
/// Shows what the camera of the local player's TV-guided missile sees, from its launch to its end. With the screen
/// manager the picture fills the frame of the <see cref="TVGuidanceScreen"/> (the template named by the edition's
/// <c>TVGuidanceScreenTemplate</c>, on the "TvGuidanceScreen" layer); a HUD without one shows it in its own
/// lower-left corner picture.
/// </summary>
public class UiPlayerTVMissileController : Behaviour
{
    [Dependency] private Velkars.Battle.GameDependentTemplates? _gameDependentTemplates = null;
    [Dependency] private Gui? _gui = null;
    [NonSerialized] private bool _builtUp;

    /// <summary>The open TV-guidance screen, or none.</summary>
    public TVGuidanceScreen? screen;

    /// <summary>Registers the screen's template (once per engine world; a later call replaces the builder).</summary>
    public static void RegisterTemplate() => Templates.Register(Gui.ScreensPath + TVGuidanceScreen.TemplateName, TVGuidanceScreen.Build);

    protected override void Start() => BuildUp();

    private void BuildUp()
    {
        if (_builtUp) return;
        _builtUp = true;
        if (ContainerHolder.Container.IsRegistred<Gui>())
            ContainerHolder.Container.BuildUp(this);
    }

    private string ScreenTemplateName => _gameDependentTemplates?.TVGuidanceScreenTemplate is { } custom ? custom.Name : TVGuidanceScreen.TemplateName;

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
    public bool IsShown => screen != null && EngineObject.IsValid(screen) ? screen.GameObject.ActiveSelf : _screen != null && _screen.GameObject.ActiveInHierarchy;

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
        BuildUp();
        ReleaseCamera();
        _bullet = bullet;
        _camera = bullet.Transform.Find(CameraChildName)?.GetComponent<Camera>() ?? bullet.GetComponentInChildren<Camera>(true);
        if (_gui != null)
        {
            if (!Templates.IsRegistered(Gui.ScreensPath + TVGuidanceScreen.TemplateName)) RegisterTemplate();
            screen = _gui.Show<TVGuidanceScreen>(ScreenTemplateName, VelkarScreenType.TvGuidanceScreen, false);
            if (screen != null && _camera != null)
            {
                // The missile's picture is drawn over the battle view, into the frame.
                _camera.Depth = (Camera.Main?.Depth ?? 0f) + 10f;
                screen.AlignCameraToViewport(_camera);
            }
            return;
        }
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
        if (screen != null && _gui != null)
        {
            _gui.Hide(screen.GameObject);
            ResetCameraRect();
            _bullet = null;
            _camera = null;
            return;
        }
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

    private void ResetCameraRect()
    {
        if (_camera != null && EngineObject.IsValid(_camera))
            _camera.Rect = Rect.Unit;
    }

    protected override void OnDestroy()
    {
        ReleaseCamera();
        if (screen != null && _gui != null && EngineObject.IsValid(screen))
            _gui.Close(screen.GameObject);
        screen = null;
    }
}
