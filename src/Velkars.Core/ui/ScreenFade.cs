using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// A full-screen black fade over everything else. <see cref="FadeIn"/> darkens the screen to black,
/// <see cref="FadeOut"/> clears it from black. The fader object "Fader" is made on demand and is not persistent:
/// a scene load removes it and the next call makes a new one.
/// </summary>
public class ScreenFade : Behaviour
{
    public const string FaderName = "Fader";

    /// <summary>Drawn above every screen layer.</summary>
    public const int SortOrder = 30000;

    public bool _fadeIn;
    public bool _fadeOut;
    public float _alpha = 1f;

    private static readonly WorldLocal<float> FadeSpeedSlot = new(static () => 1.5f, heldByHost: true);
    private static float _fadeSpeed { get => FadeSpeedSlot.Value; set => FadeSpeedSlot.Value = value; }
    private static readonly WorldLocal<ScreenFade?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ScreenFade? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Texture2D? _texture;
    private Image? _image;

    public static float FadeSpeed => _fadeSpeed;

    /// <summary>The fader of the current scene, or null.</summary>
    public static ScreenFade? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public float Alpha => _alpha;

    public bool IsFadingIn => _fadeIn;

    public bool IsFadingOut => _fadeOut;

    public static void FadeIn(float speed)
    {
        _fadeSpeed = speed;
        Fader(fadeIn: true, fadeOut: false, alpha: 0f);
    }

    public static void FadeOut(float speed)
    {
        _fadeSpeed = speed;
        Fader(fadeIn: false, fadeOut: true, alpha: 1f);
    }

    private static void Fader(bool fadeIn, bool fadeOut, float alpha)
    {
        ScreenFade? fader = Instance;
        if (fader == null)
        {
            var go = new GameObject(FaderName);
            fader = go.AddComponent<ScreenFade>();
            _instance = fader;
        }
        fader._fadeIn = fadeIn;
        fader._fadeOut = fadeOut;
        fader._alpha = alpha;
    }

    protected override void Awake()
    {
        _texture = new Texture2D(1, 1);
        _texture.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        _texture.Apply();
        Canvas canvas = ScreenParts.MakeCanvas("Fade Canvas", SortOrder);
        canvas.Transform.SetParent(Transform, false);
        _image = ScreenParts.Child<Image>(canvas.Transform, "Fade", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(_image.RectTransform);
        _image.Sprite = Sprite.Create(_texture);
        _image.RaycastTarget = false;   // the screen fading in takes clicks at once
        Show();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Each frame, before the canvases are drawn: moves the alpha and shows the black picture while it is above 0.</summary>
    protected override void LateUpdate()
    {
        float step = _fadeSpeed * Time.DeltaTime;
        if (_fadeIn)
        {
            _alpha = Math.Clamp(_alpha + step, 0f, 1f);
            if (_alpha >= 0.99f)
            {
                _fadeIn = false;
                _alpha = 1f;
            }
        }
        if (_fadeOut)
        {
            _alpha = Math.Clamp(_alpha - step, 0f, 1f);
            if (_alpha <= 0.01f)
            {
                _fadeOut = false;
                _alpha = 0f;
            }
        }
        Show();
    }

    private void Show()
    {
        if (_image == null)
            return;
        _image.Color = new Color(1f, 1f, 1f, _alpha);
        _image.Enabled = _alpha > 0f;
    }
}
