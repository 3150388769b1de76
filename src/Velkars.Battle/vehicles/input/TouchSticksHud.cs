using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Vehicles;

/// <summary>
/// Builds the plane HUD's input hub: an <see cref="InputHandler"/> with the movement stick on the left half of the
/// screen and the aiming stick on the right half, each drawn as a ring (the base) and a disc (the knob) under the
/// finger. The mouse's primary button plays a finger, so the sticks are usable on the desktop as well.
/// </summary>
public static class TouchSticksHud
{
    public const string HubName = "InputHandler";
    /// <summary>Knob diameter as a share of the base's.</summary>
    public const float KnobShare = 0.45f;

    public static readonly Color BaseColor = new(1f, 1f, 1f, 0.55f);
    public static readonly Color KnobColor = new(1f, 1f, 1f, 0.8f);

    private static Sprite? _ring, _disc;

    /// <summary>The hub and its two sticks under <paramref name="canvas"/> (a screen-space canvas in pixels).</summary>
    public static InputHandler Create(Transform canvas)
    {
        var hub = RectTransform.Create(HubName, canvas, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<InputHandler>();
        hub._left = Stick(hub.Transform, "MovementStick", Vector2.Zero, new Vector2(0.5f, 1f));
        hub._right = Stick(hub.Transform, "AimingStick", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        return hub;
    }

    private static StickControl Stick(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var stick = RectTransform.Create(name, parent, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<StickControl>();
        stick.AnchorMin = anchorMin;
        stick.AnchorMax = anchorMax;
        float travel = stick._screenHeightRelativeMaxTravel * Screen.Height;
        _ring ??= Sprite.Create(CircleTexture(128, 0.78f));
        _disc ??= Sprite.Create(CircleTexture(128, 0f));
        stick._socle = Part(stick.Transform, "Socle", _ring, BaseColor, 2 * travel);
        stick._stick = Part(stick.Transform, "Stick", _disc, KnobColor, 2 * travel * KnobShare);
        return stick;
    }

    private static GameObject Part(Transform parent, string name, Sprite sprite, Color color, float size)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>A white disc with soft edges; a positive <paramref name="hole"/> (share of the radius) makes it a ring.</summary>
    public static Texture2D CircleTexture(int size, float hole)
    {
        var texture = new Texture2D(size, size) { Name = hole > 0 ? "StickRing" : "StickDisc" };
        float r = size / 2f, edge = 1.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float outer = Math.Clamp((r - d) / edge, 0f, 1f);
                float inner = hole > 0 ? Math.Clamp((d - hole * r) / edge, 0f, 1f) : 1f;
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * outer * inner)));
            }
        texture.Apply();
        return texture;
    }
}
