using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Settings of the atlas packing tool: shader, padding and largest size; nothing happens at run time.</summary>
public class AtlasHelper : Behaviour
{
    public Shader? customShader;
    public int padding = 2;
    public int maxSize = 2048;
    public List<Sprite> sprites = new();
}
