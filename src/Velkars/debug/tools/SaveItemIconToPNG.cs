using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Debug.Tools;

/// <summary>
/// Photographs a list of models into PNG files: when it starts, each model in turn is shown alone, and one frame
/// later the main camera draws it once into an off-screen picture that is written to
/// "<see cref="OutputFolder"/>/model name.png". After the last model the last one stays shown.
/// </summary>
public class SaveItemIconToPNG : Behaviour
{
    public GameObject?[] _models = [];
    public int _width = 512;
    public int _height = 400;

    /// <summary>Where the pictures go; null: the persistent data folder.</summary>
    [NonSerialized] public string? OutputFolder;

    /// <summary>Raised once after the last model with the number of pictures written.</summary>
    public event Action<int> Finished = _ => { };

    /// <summary>Pictures written so far.</summary>
    public int Written { get; private set; }

    public bool IsDone { get; private set; }

    protected override void Start() => StartRoutine(Export());

    private IEnumerator Export()
    {
        foreach (GameObject? model in _models)
        {
            if (model == null || !model.IsAlive)
                continue;
            HideAllModels();
            model.SetActive(true);
            yield return null;
            if (MakeSquarePngFromOurVirtualThingy(_width, _height, model.Name))
                Written++;
        }
        IsDone = true;
        Handlers.Raise(Finished, Written);
    }

    /// <summary>Switches every model off.</summary>
    public void HideAllModels()
    {
        foreach (GameObject? model in _models)
            if (model != null && model.IsAlive)
                model.SetActive(false);
    }

    /// <summary>The file a model's picture goes to: the folder, "/" and the model name with ".png".</summary>
    public string OurTempSquareImageLocation(string modelName) =>
        (OutputFolder ?? Application.PersistentDataPath) + "/" + string.Format(CultureInfo.InvariantCulture, "{0}.png", SafeFileName(modelName));

    /// <summary>
    /// Draws the main camera once into a new <paramref name="w"/> × <paramref name="h"/> picture with a 24-bit
    /// depth buffer and writes it as PNG to <see cref="OurTempSquareImageLocation"/>, replacing any file. Returns
    /// false (logged) without a main camera, without a renderer that can read the picture back, or when the file
    /// cannot be written.
    /// </summary>
    public bool MakeSquarePngFromOurVirtualThingy(int w, int h, string modelName)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            Log.Error("Icon " + modelName + ": there is no main camera");
            return false;
        }
        if (w < 1 || h < 1)
        {
            Log.Error(FormattableString.Invariant($"Icon {modelName}: bad picture size {w}x{h}"));
            return false;
        }
        var target = new RenderTexture(w, h, 24, RenderTextureFormat.ARGB32) { Name = modelName };
        Texture2D? picture;
        RenderTexture? previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            picture = Engine.Rendering.Graphics.ReadPixels(target);
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Release();
        }
        if (picture == null)
        {
            Log.Error("Icon " + modelName + ": the picture could not be drawn (no renderer)");
            return false;
        }
        string path = OurTempSquareImageLocation(modelName);
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, PngWriter.Encode(picture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Icon " + modelName + " could not be written to " + path + ": " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>A model name as a file name: path separators and characters a file name cannot hold become "_".</summary>
    public static string SafeFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or "..")
            return "_";
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] is '/' or '\\')
                chars[i] = '_';
        return new string(chars);
    }
}
