using System.Globalization;
using StbImageWriteSharp;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Menu;

namespace Velkars.Services.Social;

/// <summary>Where a shared picture goes: the phone's share sheet, or on the desktop a file in the data folder.</summary>
public interface IShareSheet
{
    /// <summary>Hands the JPEG over; returns where it went (a file path on the desktop), or null when it could not.</summary>
    string? Share(string title, byte[] jpeg);

    /// <summary>Why the last share failed, for the player ("" when it did not).</summary>
    string LastError { get; }
}

/// <summary>The desktop's share sheet: keeps the picture under "Shared" in the data folder.</summary>
public sealed class DataFolderShareSheet : IShareSheet
{
    public const string FolderName = "Shared";
    private readonly string? _root;

    /// <param name="root">The data folder; the run's own when null.</param>
    public DataFolderShareSheet(string? root = null) => _root = root;

    public string LastError { get; private set; } = "";

    public string? Share(string title, byte[] jpeg)
    {
        LastError = "";
        try
        {
            string folder = Path.Combine(_root ?? Application.PersistentDataPath, FolderName);
            Directory.CreateDirectory(folder);
            string name = "velkars-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".jpg";
            string path = Path.Combine(folder, name);
            AtomicFile.WriteAllBytes(path, jpeg);
            Log.Info("Share \"" + title + "\": picture saved to " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Share: the picture could not be saved: " + e.Message);
            LastError = e.Message;
            return null;
        }
    }
}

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

/// <summary>The menu's share button: grabs the next frame and shares it; the menu then says where it went.</summary>
public class SocialNetworkShare : Behaviour
{
    public const string SharedTextKey = "SHARE_SAVED";
    public const string FailedTextKey = "SHARE_FAILED";

    public static void GrabScreenshotAndShare(string title)
    {
        Log.Info("Grap Screenshot and Share");
        ScreenGrab.Request(frame => AndroidShare.Share(title, frame, 100));
    }

    public void Share() => GrabScreenshotAndShare("Title");

    protected override void OnEnable()
    {
        AndroidShare.Shared += Notice;
        AndroidShare.ShareFailed += Failure;
    }

    protected override void OnDisable()
    {
        AndroidShare.Shared -= Notice;
        AndroidShare.ShareFailed -= Failure;
    }

    private static void Failure(string why) =>
        FindObjectOfType<MainMenuUiMessageBox>()?.ShowMessageBox(MenuTexts.Get("SHARE"),
            string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(FailedTextKey), why), MainMenuUiMessageBoxType.Message, null, null, false);

    private static void Notice(string where) =>
        FindObjectOfType<MainMenuUiMessageBox>()?.ShowMessageBox(MenuTexts.Get("SHARE"),
            string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(SharedTextKey), where), MainMenuUiMessageBoxType.Message, null, null, false);
}

/// <summary>A social network's group page.</summary>
[Serializable]
public class SocialNetworkGroup
{
    public string SocialNetworkName = "vk";
    public string GroupUrl = "https://vk.com/velkars";
}

/// <summary>The menu's outward links: the networks' group pages and the rating page.</summary>
public class SocialNetworkBehaviour : Behaviour
{
    public List<SocialNetworkGroup> SocialNetworks = new();
    public string RateUsURL = "";

    public void OpenSocialNetworkGroup(string name)
    {
        foreach (SocialNetworkGroup group in SocialNetworks)
            if (group.SocialNetworkName == name)
                Application.OpenURL(group.GroupUrl);
    }

    public void OpenRateUS() => Application.OpenURL(RateUsURL);

    public static void OpenSocialStatic(string name) => FindObjectOfType<SocialNetworkBehaviour>()?.OpenSocialNetworkGroup(name);
}

/// <summary>Opens the makers' page on the social network.</summary>
public class SocialNetworkButton : Behaviour
{
    public const string MakersPage = "https://www.facebook.com/velkarsgame";

    public void GotoSocialNetwork() => Application.OpenURL(MakersPage);
}
