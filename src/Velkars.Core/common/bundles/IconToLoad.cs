using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common.Bundles;

/// <summary>A request for a web icon; <see cref="loadedTexture"/> holds the picture once loaded.</summary>
public sealed class IconToLoad
{
    public IconHandler? iconHandler;
    public string name;
    public GameObject? parent;
    public Color color = Color.White;
    public Texture2D? loadedTexture;

    public IconToLoad(string name, GameObject? parent, IconHandler? handler)
    {
        this.name = name;
        this.parent = parent;
        iconHandler = handler;
    }

    public IconToLoad(string name, IconHandler? handler) : this(name, null, handler)
    {
    }

    /// <summary>With the colour's red, green and blue at full opacity.</summary>
    public IconToLoad(string name, GameObject? parent, IconHandler? handler, Color color) : this(name, parent, handler) =>
        this.color = new Color(color.R, color.G, color.B, 1f);

    /// <summary>A request without handler that already holds its texture.</summary>
    public IconToLoad(string name, GameObject? parent, Color color, Texture2D? texture) : this(name, parent, null)
    {
        this.color = color;
        loadedTexture = texture;
    }

    public void OnTextureLoaded(object? obj)
    {
        loadedTexture = obj as Texture2D;
        iconHandler?.Invoke(this);
    }
}
