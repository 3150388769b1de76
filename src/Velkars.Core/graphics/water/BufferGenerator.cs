using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Shared.App;

namespace Velkars.Graphics;

/// <summary>The source of the sea buffer's size: the screen's, read anew at every call.</summary>
public class BufferComposer : SingletonBehaviour<BufferComposer>
{
    /// <summary>The global vector the water programs read the screen size from.</summary>
    public const string ScreenSizeProperty = "_WaterScreen";

    public static int RTWidth => Screen.Width;
    public static int RTHeight => Screen.Height;

    protected override void Update() =>
        Shader.SetGlobalVector(ScreenSizeProperty, new Vector4(Math.Max(1, RTWidth), Math.Max(1, RTHeight), 0, 0));
}

/// <summary>
/// A camera under the main camera that draws one screen-sized buffer for the sea's material (the reflection): it follows the main
/// camera's field of view, keeps its texture at <see cref="Downsample"/> × the screen (remade only when that size
/// changes) and publishes it under <see cref="ShaderMapName"/>. One live instance per generator type.
/// </summary>
public abstract class BufferGenerator<T> : SingletonBehaviour<T>, ICameraRenderCallbacks where T : BufferGenerator<T>
{
    /// <summary>The name of the sea's object.</summary>
    public const string TargetName = "TesselatedWater";
    public const string MissingTargetMessage = "Can't find TesselatedWater game object! Reflection won't work";
    /// <summary>An editor placeholder texture: replaced but never released.</summary>
    public const string DummyName = "DummyRT";

    public Renderer? target;
    public Camera? Camera;
    public IQualitySettingsManager? _qualityManager;
    public Camera? _parentCam;
    private bool _subscribed;

    public virtual bool RefreshShaderMap => true;
    public virtual string ShaderMapName => "_MapName";
    public virtual bool RequireDepth => true;
    public virtual FilterMode FilterMode => FilterMode.Bilinear;
    public virtual RenderTextureFormat Format => RenderTextureFormat.Default;
    public virtual float Downsample => 1f;

    /// <summary>The quality level now (the quality service's, else the engine's).</summary>
    public int QualityLevel => _qualityManager?.CurrentQuality ?? QualitySettings.GetQualityLevel();

    protected override void Awake()
    {
        base.Awake();
        _qualityManager = ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        Camera = GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Camera != null)
            Camera.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (Camera != null)
            Camera.Enabled = false;
        UnregisterSingleton();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The camera's buffer goes back to the pool (the next battle's generator takes it) instead of being
        // dropped with its native buffer still made.
        if (Camera?.TargetTexture is { } rt && rt.Name != DummyName)
        {
            Camera.TargetTexture = null;
            RenderTexture.ReleaseTemporary(rt);
        }
        if (!_subscribed)
            return;
        GameSettings.Settings.GraphicsLevel.OnSettingApplied -= ApplySettings;
        if (_qualityManager != null)
            _qualityManager.OnChangeQuality -= OnChangeQuality;
    }

    private void OnChangeQuality(int level) => ApplySettings();

    /// <summary>Applies the current level: which texture is published and whether the camera draws.</summary>
    public abstract void ApplySettings();

    protected void SubscribeSettings()
    {
        if (_subscribed)
            return;
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
        // A level chosen in battle reaches the buffers at once.
        if (_qualityManager != null)
            _qualityManager.OnChangeQuality += OnChangeQuality;
        _subscribed = true;
    }

    protected override void Start() => RefreshRT(false);

    protected override void Update()
    {
        _parentCam ??= ParentCamera();
        if (_parentCam != null && Camera != null)
            Camera.FieldOfView = _parentCam.FieldOfView;
    }

    private Camera? ParentCamera()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GetComponent<Camera>() is { } c)
                return c;
        return null;
    }

    public virtual void OnPreCull() { }

    public virtual void OnPreRender() => RefreshRT(false);

    public virtual void OnPostRender() { }

    /// <summary>The buffer's size for a screen: <see cref="Downsample"/> × each side, truncated.</summary>
    public (int Width, int Height) BufferSize(int screenWidth, int screenHeight) =>
        ((int)(Downsample * screenWidth), (int)(Downsample * screenHeight));

    /// <summary>(Re)makes the camera's texture when its size no longer fits (or when forced); true when a new one was made.</summary>
    public bool RefreshRT(bool force)
    {
        if (Camera == null || !Camera.Enabled)
            return false;
        var (w, h) = BufferSize(BufferComposer.RTWidth, BufferComposer.RTHeight);
        var old = Camera.TargetTexture;
        if (!force && old != null && old.Width == w && old.Height == h)
            return false;
        var rt = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), RequireDepth ? 16 : 0, Format);
        rt.FilterMode = FilterMode;
        rt.WrapMode = TextureWrapMode.Clamp;
        rt.Name = GetType().Name + "_" + (GameObject.Scene?.Name ?? "");
        Camera.TargetTexture = rt;
        if (RefreshShaderMap)
            ApplyTexture(rt);
        if (old != null && old.Name != DummyName)
            RenderTexture.ReleaseTemporary(old);
        return true;
    }

    /// <summary>Publishes a texture under <see cref="ShaderMapName"/>: a global shader texture here.</summary>
    public virtual void ApplyTexture(Texture? texture) => Shader.SetGlobalTexture(ShaderMapName, texture);

    /// <summary>Finds the sea's renderer (logged when the sea is missing).</summary>
    public void AssignTarget()
    {
        var go = GameObject.Find(TargetName);
        target = go != null ? go.GetComponent<Renderer>() : null;
        if (target == null)
            Log.Error(MissingTargetMessage);
    }

    /// <summary>The camera's texture, or black while it has none.</summary>
    protected Texture CurrentOrBlack => (Texture?)Camera?.TargetTexture ?? Texture2D.BlackTexture;
}
