using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Menu;

/// <summary>
/// The desktop window's size and full-screen mode, chosen on the settings screen and kept in the device
/// preferences ("WindowWidth", "WindowHeight", "FullScreen"); applied again when the menu starts.
/// </summary>
public static class WindowOptions
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullScreenKey = "FullScreen";

    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] Sizes = { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>The size stored, or null when the player never chose one (or a stored value is not a usable size).</summary>
    public static (int Width, int Height)? StoredSize
    {
        get
        {
            if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey))
                return null;
            int w = PlayerPrefs.GetInt(WidthKey), h = PlayerPrefs.GetInt(HeightKey);
            return w >= 640 && h >= 480 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
    }

    public static bool StoredFullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) == 1;

    /// <summary>The index in <see cref="Sizes"/> nearest to the window's size now.</summary>
    public static int CurrentSizeIndex()
    {
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < Sizes.Length; i++)
        {
            long d = Math.Abs((long)Sizes[i].Width - Screen.Width) + Math.Abs((long)Sizes[i].Height - Screen.Height);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    public static void SetSize(int width, int height)
    {
        PlayerPrefs.SetInt(WidthKey, width);
        PlayerPrefs.SetInt(HeightKey, height);
        PlayerPrefs.Save();
        if (!Screen.FullScreen)
            Screen.SetResolution(width, height, false);
    }

    public static void SetFullScreen(bool fullScreen)
    {
        PlayerPrefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        PlayerPrefs.Save();
        Screen.FullScreen = fullScreen;
    }

    /// <summary>Puts the window in the stored size and mode (nothing for what was never chosen).</summary>
    public static void ApplyStored()
    {
        if (StoredSize is var (w, h) && !Screen.FullScreen && (Screen.Width != w || Screen.Height != h))
        {
            Log.Info($"Window size {w}x{h} from the settings");
            Screen.SetResolution(w, h, false);
        }
        if (PlayerPrefs.HasKey(FullScreenKey) && StoredFullScreen != Screen.FullScreen)
            Screen.FullScreen = StoredFullScreen;
    }
}
