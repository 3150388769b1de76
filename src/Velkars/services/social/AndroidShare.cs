using StbImageWriteSharp;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Services.Social;

/// <summary>Encodes a picture as JPEG and hands it to the share sheet.</summary>
public static class AndroidShare
{
    private static readonly WorldLocal<IShareSheet> SheetSlot = new(static () => new DataFolderShareSheet(), heldByHost: true);
    public static IShareSheet Sheet { get => SheetSlot.Value; set => SheetSlot.Value = value; }

    /// <summary>Raised with the place the last shared picture went.</summary>
    private static readonly WorldLocal<Action<string>?> SharedSlot = new(static () => default!, heldByHost: true);
    public static event Action<string>? Shared { add => SharedSlot.Value += value; remove => SharedSlot.Value -= value; }

    /// <summary>Raised with the reason when a picture could not be shared (a full or read-only disk).</summary>
    private static readonly WorldLocal<Action<string>?> ShareFailedSlot = new(static () => default!, heldByHost: true);
    public static event Action<string>? ShareFailed { add => ShareFailedSlot.Value += value; remove => ShareFailedSlot.Value -= value; }

    public static string? Share(string title, Texture2D? image, int encodeQuality)
    {
        byte[] jpeg = image == null ? Array.Empty<byte>() : EncodeJpeg(image, encodeQuality);
        string? where = Sheet.Share(title, jpeg);
        if (where != null)
            Handlers.Raise(SharedSlot.Value, where);
        else
            Handlers.Raise(ShareFailedSlot.Value, Sheet.LastError);
        return where;
    }

    /// <summary>The picture as an RGB JPEG, top row first.</summary>
    public static byte[] EncodeJpeg(Texture2D image, int quality)
    {
        int w = image.Width, h = image.Height;
        var pixels = image.GetPixels32();
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = pixels[(h - 1 - y) * w + x];   // texture rows run upwards
                int i = (y * w + x) * 3;
                rgb[i] = p.R;
                rgb[i + 1] = p.G;
                rgb[i + 2] = p.B;
            }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }
}
