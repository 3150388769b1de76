using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>
/// Shows one packaged picture in the raw-image widget of its object: from the preloader when it holds it,
/// otherwise read from the file. The widget is tinted while it waits and once the picture is shown.
/// </summary>
public class RawImageLoader : Behaviour
{
    public string _assetName = "";
    public bool _isUseDefaultColor = true;
    public Color _defaultColor = Color.White;
    public Color _colorBeforeLoad = Color.Black;

    [NonSerialized] public RawImage? rawImage;

    /// <summary>Raised when the picture has been set.</summary>
    public event Action OnImageLoaded = () => { };

    protected override void Awake()
    {
        rawImage = GetComponent<RawImage>();
        LoadTexture();
    }

    protected override void OnEnable() => LoadTexture();

    /// <summary>Shows the picture unless the widget already shows one.</summary>
    public void LoadTexture()
    {
        if (rawImage == null || rawImage.Texture != null)
            return;
        if (_isUseDefaultColor)
            rawImage.Color = _colorBeforeLoad;
        Texture2D? cached = TexturePreloader.Instance?.GetTexture(_assetName);
        if (cached != null)
        {
            rawImage.Texture = cached;
            OnImageLoaded();
            if (_isUseDefaultColor)
                rawImage.Color = _defaultColor;
            return;
        }
        if (GameObject.ActiveInHierarchy)
            StartRoutine(PackagedPictures.Load(_assetName, Show));
    }

    private void Show(Texture2D texture)
    {
        if (rawImage != null)
        {
            rawImage.Texture = texture;
            if (_isUseDefaultColor)
                rawImage.Color = _defaultColor;
        }
        OnImageLoaded();
    }
}
