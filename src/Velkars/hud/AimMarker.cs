using Velkars.Common;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>
/// The mouse aim marker of the battle HUD: while the local pilot flies with keyboard and mouse, a small ring at
/// the aim point the plane steers towards (the pointer, or the virtual pointer the mouse moves while the pointer
/// is captured). The system pointer is hidden while the marker shows, so the two are never seen apart; it comes
/// back when the marker hides (touch or gamepad flight, no local pilot, the scene ends) and while a developers'
/// window claims part of the screen (<see cref="PointerClaim"/>).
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

    protected override void LateUpdate()
    {
        if (_image == null)
            return;
        Player? pilot = Pilot ?? GameMode.instance?.GlobalPlayer;
        bool show = pilot != null && EngineObject.IsValid(pilot) && pilot.Vehicle != null
                    && pilot.Aim.LastUpdateFrame >= Time.FrameCount - 1;
        if (show)
            _image.Transform.Position = new Vector3(pilot!.Aim.Position, 0f);
        if (_image.GameObject.ActiveSelf != show)
            _image.GameObject.SetActive(show);
        // A developers' window over the battle wants the system pointer, marker or not.
        bool hide = show && !PointerClaim.Held;
        if (hide != _cursorHidden)
        {
            Cursor.Visible = !hide;
            _cursorHidden = hide;
        }
    }

    protected override void OnDestroy()
    {
        if (_cursorHidden)
            Cursor.Visible = true;
    }
}
