/*
 * Checks the pack format, the PNG round trip and the manifest in memory, without a server or
 * frames. One sample pack with an entry of each kind is written, then read back whole, damaged in
 * a chosen way or compared with its manifest entry. Reading reports failure by a null result with
 * a reason in the out parameter, and the tests check both.
 */
using Velkars.Common.Bundles;
using Velkars.Common;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Tests.App;

namespace Velkars.Tests.Common.Bundles;

public sealed class BundlePackTests
{
    /// <summary>
    /// The damage cases count bytes into this pack, so the name and place of the first entry
    /// matter.
    /// </summary>
    private static byte[] Sample() => BundlePack.Write([
        new BundleEntry("pic_hd", BundleAssetKind.Texture, TestPictures.OnePixel(1, 2, 3)),
        new BundleEntry("notes", BundleAssetKind.Text, "héllo"u8.ToArray()),
        new BundleEntry("raw", BundleAssetKind.Binary, [9, 8, 7]),
    ]);

    [Fact]
    public void A_pack_reads_back_its_pictures_texts_and_bytes()
    {
        AssetBundle bundle = AssetBundle.FromPack("a", Sample(), out string? error)!;
        Assert.Null(error);
        Assert.Equal(["pic_hd", "notes", "raw"], bundle.AssetNames);
        Texture2D picture = bundle.LoadAsset<Texture2D>("pic_hd")!;
        Assert.Equal(("pic_hd", 1, 1), (picture.Name, picture.Width, picture.Height));
        // Loading the same asset twice gives the same object, so callers share one texture.
        Assert.Same(picture, bundle.LoadAsset<Texture2D>("pic_hd"));
        Assert.Equal("héllo", bundle.LoadAsset<string>("notes"));
        Assert.Equal([9, 8, 7], bundle.LoadAsset<byte[]>("raw")!);
        // An entry asked for as the wrong type gives null, just like an absent name.
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        Assert.Null(bundle.LoadAsset("absent"));
    }

    [Fact]
    public void Written_pictures_read_back_pixel_for_pixel()
    {
        var texture = new Texture2D(3, 2);
        // The index runs row by row: i = 4 is x 1, y 1 with red 160, green 251 and alpha 104. No
        // two pixels are equal, so swapped rows, columns or channels would show.
        for (int i = 0; i < 6; i++)
            texture.SetPixel(i % 3, i / 3, new Color32((byte)(i * 40), (byte)(255 - i), 7, (byte)(100 + i)));
        Texture2D back = PngReader.Read(PngWriter.Encode(texture), out string? error)!;
        Assert.Null(error);
        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
    }

    /// <summary>
    /// Each function gets a fresh sample, so editing it in place is harmless. In the "unknown kind"
    /// case index 16 is the first entry's kind: 8 bytes of header, 2 before the name and 6 for
    /// "pic_hd". The last case sets both count bytes to 0xFF, which makes 65535 entries.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "not a bundle pack", b => "PK\u0003\u0004........"u8.ToArray() },
        { "unknown pack format", b => { b[4] = 9; return b; } },
        { "cut off", b => b[..^1] },
        { "after the last entry", b => [.. b, 0] },
        { "unknown kind", b => { b[8 + 2 + 6] = 42; return b; } },
        { "too many entries", b => { b[6] = 0xFF; b[7] = 0xFF; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_pack_gives_a_reason_and_no_bundle(string reason, Func<byte[], byte[]> damage)
    {
        Assert.Null(AssetBundle.FromPack("a", damage(Sample()), out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_manifest_accepts_only_the_listed_bytes()
    {
        byte[] pack = Sample();
        BundleManifest manifest = BundleManifest.TryParse(BundleManifest.Describe([new("a.vkb", pack)]).ToJson(), out _)!;
        Assert.Null(manifest.Check("a.vkb", pack));
        Assert.Contains("not in the manifest", manifest.Check("b.vkb", pack));
        Assert.Contains("bytes", manifest.Check("a.vkb", pack[..^1]));
        // Flipping one bit keeps the length, so the size check passes and the hash has to catch
        // it. The manifest was made earlier and still holds the old hash.
        pack[^1] ^= 1;
        Assert.Contains("SHA-256", manifest.Check("a.vkb", pack));
        Assert.Null(BundleManifest.TryParse("{not json", out string? error));
        Assert.NotNull(error);
    }
}
