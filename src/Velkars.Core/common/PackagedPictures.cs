using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>
/// The pictures shipped in the application's assets folder (<see cref="AssetsFolder"/>, by default "assets"
/// under the content folder), read in the background and polled once per frame.
/// </summary>
public static class PackagedPictures
{
    private static readonly WorldLocal<string?> AssetsFolderSlot = new(static () => default!, heldByHost: true);
    private static string? _assetsFolder { get => AssetsFolderSlot.Value; set => AssetsFolderSlot.Value = value; }

    /// <summary>The folder of the packaged pictures.</summary>
    public static string AssetsFolder
    {
        get => _assetsFolder ?? Path.Combine(Application.ContentPath, "assets");
        set => _assetsFolder = value;
    }

    /// <summary>Reads a picture file's bytes in the background (tests hold it back to order a read against frames).</summary>
    private static readonly WorldLocal<Func<string, byte[]>> ReadFileSlot = new(static () => File.ReadAllBytes, heldByHost: true);
    internal static Func<string, byte[]> ReadFile { get => ReadFileSlot.Value; set => ReadFileSlot.Value = value; }

    /// <summary>The address of a packaged picture.</summary>
    public static string Address(string fileName) => Path.Combine(AssetsFolder, fileName);

    /// <summary>Starts reading a packaged picture.</summary>
    public static PictureRequest Read(string fileName) => new(Address(fileName));

    /// <summary>
    /// A routine that reads a packaged picture, checking once per frame: a failure is logged and ends it;
    /// otherwise <paramref name="loaded"/> gets the picture and the routine ends one frame later.
    /// </summary>
    public static IEnumerator Load(string fileName, Action<Texture2D> loaded)
    {
        PictureRequest request = Read(fileName);
        while (!request.IsDone)
            yield return null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Error(request.Error);
            yield break;
        }
        loaded(request.Texture!);
        yield return null;
    }
}
