using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>Avatar pictures loaded through <see cref="WWWMultiRequester"/>, and a shared transparent placeholder.</summary>
public static class AvatarLoader
{
    private static Texture2D? _empty;

    /// <summary>A shared 2 × 2 transparent texture.</summary>
    public static Texture2D Empty => _empty ??= NewPlaceholder();

    /// <summary>
    /// Fills <paramref name="target"/> (a new transparent placeholder when null) with the picture at the address,
    /// then calls <paramref name="callback"/>. ".gif" addresses are not downloaded. A failed download or a response
    /// that is no picture leaves the target as it is and is logged.
    /// </summary>
    public static void LoadAvatar(string url, ref Texture2D? target, Action? callback)
    {
        target ??= NewPlaceholder();
        if (url.EndsWith(".gif", StringComparison.Ordinal))
        {
            callback?.Invoke();
            return;
        }
        Texture2D texture = target;
        WWWMultiRequester.AddRquest(url, request =>
        {
            if (WWWMultiRequester.ErrorOf(request) is { } failure)
                Log.Warning("Can't load avatar " + url + ": " + failure);
            else if (PngReader.Read(request.Bytes, out string? error) is { } picture)
            {
                texture.Reinitialize(picture.Width, picture.Height);
                texture.SetPixels32(picture.GetPixels32());
                texture.Apply();
            }
            else
                Log.Warning("Can't load avatar " + url + ": " + error);
            callback?.Invoke();
        });
    }

    private static Texture2D NewPlaceholder() => new(2, 2, new Color32(0, 0, 0, 0));
}
