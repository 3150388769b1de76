namespace Velkars.Engine.Content;

/// <summary>A text resource (a JSON or other text file built into the game), registered by name in <see cref="DataAssets"/>.</summary>
public sealed class TextAsset : DataAsset
{
    public string Text = "";

    /// <summary>Registers a text resource under <paramref name="name"/>.</summary>
    public static void Register(string name, string text) => DataAssets.Register(name, () =>
    {
        var asset = Create<TextAsset>();
        asset.Name = name;
        asset.Text = text;
        return asset;
    });

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public static string? Load(string name) => DataAssets.Load<TextAsset>(name)?.Text;
}
