using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>One background read of a picture file; <see cref="IsDone"/> is polled, then <see cref="Error"/> or <see cref="Texture"/> read.</summary>
public sealed class PictureRequest
{
    private readonly System.Threading.Tasks.Task<(Texture2D? Texture, string? Error)> _work;

    public PictureRequest(string path)
    {
        Address = path;
        _work = System.Threading.Tasks.Task.Run(() => Load(path));
    }

    public string Address { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Why the read failed; null while running and after a success.</summary>
    public string? Error => IsDone ? _work.Result.Error : null;

    /// <summary>The picture, once read.</summary>
    public Texture2D? Texture => IsDone ? _work.Result.Texture : null;

    private static (Texture2D?, string?) Load(string path)
    {
        byte[] data;
        try
        {
            data = PackagedPictures.ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return (null, "Can't read picture " + path + ": " + e.Message);
        }
        Texture2D? texture = PngReader.Read(data, out string? error);
        if (texture == null)
            return (null, error + " (" + path + ")");
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return (texture, null);
    }
}
