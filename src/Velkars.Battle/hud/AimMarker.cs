using Velkars.Common;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>
/// The mouse aim marker of the battle HUD: while the local pilot flies with keyboard and mouse, a small ring where
/// the plane is steered to. In a battle that holds the pointer it is the pilot's <see cref="AimDirection"/>, a
/// direction in the world drawn where it falls on the screen (it stays put in the sky while the plane turns onto
/// it). In a scene that never holds the pointer it is the free pointer itself, and the system pointer is hidden
/// while it shows (back when the marker hides or a developers' window claims part of the screen,
/// <see cref="PointerClaim"/>).
/// </summary>
public class AimMarker : Behaviour
{
    public const float Size = 44f;
    public static readonly Color MarkerColor = new(1f, 1f, 1f, 0.85f);

    [NonSerialized] public Image? _image;
    [NonSerialized] private bool _cursorHidden;

    /// <summary>The pilot whose aim is shown: the game mode's local pilot unless set.</summary>
    [NonSerialized] public Player? Pilot;

    public static AimMarker Create(Transform canvas)
    {
        var rt = RectTransform.Create("AimMarker", canvas, Vector2.Zero, Vector2.Zero);
        var marker = rt.GameObject.AddComponent<AimMarker>();
        var ring = RectTransform.Create("Ring", rt, Vector2.Zero, new Vector2(Size, Size));
        var image = ring.GameObject.AddComponent<Image>();
        image.Sprite = HudSprites.AimMarker;
        image.Color = MarkerColor;
        image.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        marker._image = image;
        return marker;
    }

    /// <summary>Whether the marker is drawn this frame.</summary>
    public bool Shown => _image != null && _image.GameObject.ActiveSelf;

    /// <summary>How far ahead of the plane the marker's direction is drawn, in metres.</summary>
    public const float MarkerDistance = 1000f;

    protected override void LateUpdate()
    {
        if (_image == null)
            return;
        Player? pilot = Pilot ?? GameMode.instance?.GlobalPlayer;
        bool live = pilot != null && EngineObject.IsValid(pilot) && pilot.Vehicle != null;
        int frame = Time.FrameCount;
        // Mouse flight by the marker (a battle that holds the pointer): the marker's direction where it falls on
        // the screen. The free pointer's aim (scenes that never hold it): the pointer itself.
        bool byMarker = live && pilot!.Marker.LastUpdateFrame >= frame - 1 && pilot.Marker.LastUpdateFrame >= pilot.Aim.LastUpdateFrame;
        bool byPointer = live && !byMarker && pilot!.Aim.LastUpdateFrame >= frame - 1;
        bool show = byPointer;
        if (byPointer)
            _image.Transform.Position = new Vector3(pilot!.Aim.Position, 0f);
        else if (byMarker && MarkerOnScreen(pilot!) is { } at)
        {
            _image.Transform.Position = new Vector3(at, 0f);
            show = true;
        }
        if (_image.GameObject.ActiveSelf != show)
            _image.GameObject.SetActive(show);
        // The ring stands in for a free system pointer; a held pointer is hidden by the capture itself, and a
        // pointer set free for a screen or a developers' window stays visible.
        bool hide = byPointer && !PointerClaim.Held;
        if (hide != _cursorHidden)
        {
            Cursor.Visible = !hide;
            _cursorHidden = hide;
        }
    }

    /// <summary>Where the pilot's marker falls on the screen (pixels from the lower left), or null when behind the camera.</summary>
    public static Vector2? MarkerOnScreen(Player pilot)
    {
        var camera = Camera.Main;
        if (camera == null || pilot.Vehicle == null)
            return null;
        Vector3 point = pilot.Vehicle.Transform.Position + pilot.Marker.Direction * MarkerDistance;
        Vector3 screen = camera.WorldToScreenPoint(point);
        return screen.Z > 0 ? new Vector2(screen.X, screen.Y) : null;
    }

    protected override void OnDestroy()
    {
        if (_cursorHidden)
            Cursor.Visible = true;
    }
}
