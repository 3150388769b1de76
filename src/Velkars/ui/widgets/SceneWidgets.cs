using System.Numerics;
using System.Reflection;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI.Widgets;

/// <summary>
/// Lifts an element above its siblings and overlays by giving it a canvas of its own with a chosen sort order
/// (and a hit receiver when it must stay clickable), and puts everything back on return. Lifts do not nest.
/// </summary>
public class LayoutLayerSwitcher : Behaviour
{
    public Canvas? _canvas;
    public GraphicRaycaster? _raycaster;
    public int _defaultLayer;
    public bool _defaultOverrideSorting;
    public bool _wasAddedCanvas;
    public bool _wasAddedRaycast;

    public void UpLayoutLayer(int targetLayer, bool isInteractable)
    {
        _canvas = this.GetComponentSafe<Canvas>();
        if (_canvas == null)
        {
            _canvas = GameObject.AddComponent<Canvas>();
            _wasAddedCanvas = true;
        }
        _defaultLayer = _canvas.SortingOrder;
        _defaultOverrideSorting = _canvas.OverrideSorting;
        _canvas.OverrideSorting = true;
        _canvas.SortingOrder = targetLayer;
        if (!isInteractable)
            return;
        _raycaster = GetComponent<GraphicRaycaster>();
        if (_raycaster == null)
        {
            _raycaster = GameObject.AddComponent<GraphicRaycaster>();
            _wasAddedRaycast = true;
        }
    }

    public void ReturnLayoutLayer()
    {
        if (_raycaster != null && _wasAddedRaycast)
        {
            DestroyImmediate(_raycaster);
            _wasAddedRaycast = false;
            _raycaster = null;
        }
        if (_canvas == null)
            return;
        _canvas.SortingOrder = _defaultLayer;
        _canvas.OverrideSorting = _defaultOverrideSorting;
        if (_wasAddedCanvas)
        {
            DestroyImmediate(_canvas);
            _wasAddedCanvas = false;
            _canvas = null;
        }
    }
}

public static class LayoutLayerExtension
{
    public static void MoveUpLayout(GameObject target, int targetLayer, bool isInteractable) =>
        (target.GetComponent<LayoutLayerSwitcher>() ?? target.AddComponent<LayoutLayerSwitcher>()).UpLayoutLayer(targetLayer, isInteractable);

    public static void MoveDownLayout(GameObject target) => target.GetComponent<LayoutLayerSwitcher>()?.ReturnLayoutLayer();
}

/// <summary>Switches off or on the nearest automatic layout of each kind on an element or above it.</summary>
public static class LayoutAbilitySwitcher
{
    public static void DisableParentLayout(Component target) => SetParentLayout(target, false);

    public static void EnableParentLayout(Component target) => SetParentLayout(target, true);

    private static void SetParentLayout(Component target, bool enabled)
    {
        Behaviour?[] found =
        {
            target.GetComponentInParent<ContentSizeFitter>(), target.GetComponentInParent<GridLayoutGroup>(),
            target.GetComponentInParent<HorizontalLayoutGroup>(), target.GetComponentInParent<VerticalLayoutGroup>(),
        };
        foreach (Behaviour? b in found)
            if (b != null)
                b.Enabled = enabled;
    }
}

/// <summary>Keeps a rectangle stretched across its parent at most <see cref="_maxWidth"/> wide.</summary>
public class LimitWidth : Behaviour
{
    public int _maxWidth = 1920;
    public RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform ??= Transform as RectTransform;

    protected override void Update()
    {
        if (_rectTransform?.Parent is not RectTransform parent)
            return;
        _rectTransform.SizeDelta = new Vector2(Math.Min(_maxWidth - parent.Rect.Width, 0), _rectTransform.SizeDelta.Y);
    }
}

/// <summary>Holds an object in the opposite state for <see cref="TimeToActivate"/> seconds, then switches it (with a sound) and goes.</summary>
public class ActivateByTime : Behaviour
{
    public GameObject? ActivateObject;
    public AudioClip? ActivateSound;
    public bool Activate = true;
    public float TimeToActivate = 3;

    protected override void Start() => ActivateObject?.SetActive(!Activate);

    protected override void Update()
    {
        TimeToActivate -= Time.DeltaTime;
        if (TimeToActivate > 0)
            return;
        ActivateObject?.SetActive(Activate);
        if (ActivateSound != null)
        {
            AudioSource source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            source.Clip = ActivateSound;
            source.Volume = 1;
            source.Pitch = 1;
            source.Loop = false;
            source.Play();
        }
        Destroy(this);
    }
}

/// <summary>Destroys its object after its delay; <see cref="GetProcent"/> is the part of the delay left.</summary>
public class TimeOutDestroy : Behaviour
{
    public float _delaytime = 1;
    public float _delayTimeMax = 1;

    protected override void Start() => _delayTimeMax = _delaytime;

    protected override void Update()
    {
        _delaytime -= Time.DeltaTime;
        if (_delaytime <= 0)
            Destroy(GameObject);
    }

    public float GetTimer() => _delaytime;

    public float GetProcent() => _delayTimeMax > 0 ? Math.Max(0, _delaytime) / _delayTimeMax : 0;
}

/// <summary>Destroys its object <see cref="time"/> seconds after it starts.</summary>
public class DestroyByTime : Behaviour
{
    public float time = 1;

    protected override void Start() => Destroy(GameObject, time);
}

/// <summary>Switches off every listed object at start.</summary>
public class DisableOnStart : Behaviour
{
    public List<GameObject> _objectsToDisable = new();

    protected override void Start()
    {
        foreach (GameObject go in _objectsToDisable)
            go?.SetActive(false);
    }
}

/// <summary>
/// A white name label over a 3-D object, drawn in the immediate-mode GUI while the object is in front of the
/// main camera and inside its part of the window (and, with <see cref="useRayCast"/>, not hidden behind something
/// more than its size nearer).
/// </summary>
public class Projections : Behaviour
{
    public const float LabelWidth = 120, LabelHeight = 20;

    public string objectName = "";
    public bool useRayCast;
    public float objectSize = 2;
    public bool _showName;
    public Vector2 _position;

    public bool ShowName => _showName;

    public Vector2 LabelPosition => _position;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(objectName))
            objectName = GameObject.Name;
    }

    protected override void Update()
    {
        _showName = false;
        Camera? camera = Camera.Main;
        if (camera == null)
            return;
        Vector3 position = Transform.Position;
        if (camera.Transform.InverseTransformPoint(position).Z <= 0)
            return;
        if (useRayCast)
        {
            Vector3 from = camera.Transform.Position, toward = position - from;
            float distance = toward.Length();
            if (!Physics.Raycast(from, toward / distance, out RaycastHit hit) || hit.Distance < distance - objectSize)
                return;
        }
        Vector3 p = camera.WorldToScreenPoint(position);
        // Outside the camera's part of the window (a camera drawing into a corner) the object is not shown either.
        PixelRect view = camera.PixelRect;
        if (p.X < view.X || p.X > view.X + view.Width || p.Y < view.Y || p.Y > view.Y + view.Height)
            return;
        _position = new Vector2(p.X - 60, Screen.Height - p.Y - 10);
        _showName = true;
    }

    protected override void OnGUI()
    {
        if (!_showName)
            return;
        _labelStyle ??= LabelStyle();
        GUI.Label(new Rect(_position.X, _position.Y, LabelWidth, LabelHeight), objectName, _labelStyle);
    }

    private GUIStyle? _labelStyle;

    private static GUIStyle LabelStyle()
    {
        GUIStyle style = GUI.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.Normal.TextColor = Color.White;
        return style;
    }
}

/// <summary>Slides its renderer's texture along a sheet of <see cref="_uvTieX"/> × <see cref="_uvTieY"/> cells at <see cref="_fps"/>.</summary>
public class SpriteSheet1 : Behaviour
{
    public float _uvTieX = 1;
    public float _uvTieY = 1;
    public float _fps = 10;
    public int _turbo = 1;
    public Vector2 _size;
    public Renderer? _myRenderer;
    public float _lastIndex = -1;

    protected override void Start()
    {
        _size = new Vector2(1 / _uvTieX, 1 / _uvTieY);
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer == null)
            Enabled = false;
    }

    protected override void Update()
    {
        if (_myRenderer?.Material is not { } material)
            return;
        float cells = _uvTieX * _uvTieY;
        float index = cells > 0 ? Time.TimeSinceSceneLoad * _fps * _turbo % cells : 0;
        if (index == _lastIndex)
            return;
        material.MainTextureOffset = new Vector2(index % _uvTieX * _size.X, 1);
        material.MainTextureScale = _size;
        _lastIndex = index;
    }
}

/// <summary>
/// Draws a plain coloured box in the immediate-mode GUI with the label "Mouse Click". The box's texture is made once
/// per size and colour and kept, instead of anew on every GUI pass.
/// </summary>
public class DrawRect : Behaviour
{
    public static DrawRect? instance;

    private Texture2D? _texture;
    private Color _textureColor;

    /// <summary>How many box textures were made (one per size and colour in use).</summary>
    public int TexturesMade { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void Render_Colored_Rectangle(int x, int y, int w, int h, float r, float g, float b)
    {
        var color = new Color(r, g, b, 1);
        if (_texture == null || _texture.Width != Math.Max(1, w) || _texture.Height != Math.Max(1, h) || _textureColor != color)
        {
            _texture = new Texture2D(Math.Max(1, w), Math.Max(1, h));
            for (int py = 0; py < _texture.Height; py++)
                for (int px = 0; px < _texture.Width; px++)
                    _texture.SetPixel(px, py, color);
            _texture.Apply();
            _textureColor = color;
            TexturesMade++;
        }
        GUI.Box(new Rect(x, y, w, h), new GUIContent(null, _texture), GUIStyle.None);
        GUI.Color = Color.White;
        GUI.Label(new Rect(w / 2f, h / 2f, 200, 20), "Mouse Click");
    }
}

/// <summary>A value that tells its listeners it changed.</summary>
public class Changable<T> where T : class
{
    public event Action<T> onChanged = _ => { };

    public void RiseChanged()
    {
        if (this is T self)
            onChanged(self);
    }
}

/// <summary>
/// A re-link of a component field by names: the component of type <see cref="ToComponentType"/> on the object
/// named <see cref="ToSceneObject"/> is stored into the field <see cref="FromField"/> of the component of type
/// <see cref="FromComponentType"/> on the object named <see cref="FromSceneObject"/>. Types go by full name among
/// the loaded assemblies.
/// </summary>
public class PropertyMod
{
    public string Description = "";
    public string FromSceneObject = "";
    public string FromComponentType = "";
    public string FromField = "";
    public string ToSceneObject = "";
    public string ToComponentType = "";

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}.{2} -> {3}:{4}",
        FromSceneObject, FromComponentType, FromField, ToSceneObject, ToComponentType);

    /// <summary>Stores the link; logs and does nothing when an object, a type, a component or the field is missing.</summary>
    public bool RestoreLink()
    {
        GameObject? to = GameObject.Find(ToSceneObject), from = GameObject.Find(FromSceneObject);
        Type? toType = FindType(ToComponentType), fromType = FindType(FromComponentType);
        Component? target = toType != null ? to?.GetComponent(toType) : null;
        Component? source = fromType != null ? from?.GetComponent(fromType) : null;
        FieldInfo? field = fromType?.GetField(FromField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (target == null || source == null || field == null || !field.FieldType.IsInstanceOfType(target))
        {
            Log.Error("Cannot restore the link " + this);
            return false;
        }
        field.SetValue(source, target);
        return true;
    }

    private static Type? FindType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullName)).FirstOrDefault(t => t != null);
}
