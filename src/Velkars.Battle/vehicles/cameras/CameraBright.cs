using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The battle interface's full-screen black and damage overlays. The black overlay moves toward its target at
/// 1 per second of real time (whatever the time scale), the damage overlay falls toward its floor at 5 per
/// second; 2 s of real time after the last <see cref="KR_SetBright"/> or <see cref="ResetAlphaRoutine"/> both are cleared.
/// </summary>
public class CameraBright : Behaviour
{
    /// <summary>Real seconds after which the overlays are cleared.</summary>
    public const float ResetDelay = 2f;
    /// <summary>How fast the damage overlay fades, per real second.</summary>
    public const float DamageFadePerSecond = 5f;

    /// <summary>The scene's overlay: the last one created.</summary>
    private static readonly WorldLocal<CameraBright?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static CameraBright? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public Image? _blackImg;
    public Image? _damageImg;
    public float _brightAlpha;
    public float _brightAlphaDest;
    public float _damageAlphaMin;
    public float _damageAlpha;
    private Routine? _resetAlphaRoutine;

    /// <summary>A reset timer is running.</summary>
    public bool ResetPending => _resetAlphaRoutine is { IsRunning: true };

    protected override void Awake() => instance = this;

    /// <summary>Every battle opens from black.</summary>
    protected override void Start()
    {
        _brightAlpha = 1f;
        _brightAlphaDest = 0f;
        ResetAlphaRoutine();
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        _brightAlpha = Mathf.MoveTowards(_brightAlpha, _brightAlphaDest, dt);
        if (_damageAlphaMin < _damageAlpha)
            _damageAlpha = MathF.Max(_damageAlphaMin, _damageAlpha - DamageFadePerSecond * dt);
        DrawBright();
    }

    /// <summary>The black overlay starts at <paramref name="value"/> and moves to <paramref name="dest"/>; the reset timer restarts.</summary>
    public void KR_SetBright(float value, float dest)
    {
        _brightAlpha = value;
        _brightAlphaDest = dest;
        ResetAlphaRoutine();
    }

    /// <summary>Stops the running reset timer and starts a new one of 2 s of real time.</summary>
    public void ResetAlphaRoutine()
    {
        StopRoutine(_resetAlphaRoutine);
        _resetAlphaRoutine = StartRoutine(ResetAlpha(ResetDelay));
    }

    private IEnumerator ResetAlpha(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _brightAlpha = _brightAlphaDest = _damageAlpha = 0f;
        DrawBright();
        _resetAlphaRoutine = null;
    }

    public float GetBright() => _brightAlpha;
    public float KR_GetBright() => _brightAlpha;
    public void KR_SetDamage(float v) => _damageAlpha = v;
    /// <summary>The damage overlay's floor (the vehicle sets 1 − health fraction, 0 on respawn).</summary>
    public void KR_SetDamageMin(float v) => _damageAlphaMin = v;

    /// <summary>Writes the alphas to the images; an image's object is active exactly while its alpha is above 0.</summary>
    public void DrawBright()
    {
        Draw(_blackImg, _brightAlpha);
        Draw(_damageImg, _damageAlpha);
    }

    private static void Draw(Image? image, float alpha)
    {
        if (image == null) return;
        var c = image.Color;
        if (c.A != alpha)
            image.Color = new Color(c.R, c.G, c.B, alpha);
        bool show = alpha > 0;
        if (image.GameObject.ActiveSelf != show)
            image.GameObject.SetActive(show);
    }

    /// <summary>Builds the overlay with its two full-screen images under a canvas.</summary>
    public static CameraBright Create(Transform canvas)
    {
        var bright = new GameObject("CameraBright").AddComponent<CameraBright>();
        bright.Transform.SetParent(canvas, false);
        bright._damageImg = FullScreen("Damage", canvas, new Color(0.6f, 0f, 0f, 0f));
        bright._blackImg = FullScreen("Black", canvas, new Color(0f, 0f, 0f, 0f));
        return bright;
    }

    private static Image FullScreen(string name, Transform parent, Color color)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return image;
    }
}
