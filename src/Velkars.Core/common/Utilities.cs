using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Common;

/// <summary>Questions about where the game is and what kind of battle runs, countdown texts and small conversions.</summary>
public static partial class Utilities
{
    /// <summary>The menu scene as the loadout data reports it.</summary>
    public const string MainMenuLevelName = "Loduot_newUI";

    /// <summary>The scene loaded after start-up for a returning player.</summary>
    public const string MainMenuPreloaderLevelName = "MainMenu";

    public const string HangarLevelName = "Hangar";
    public const string PreloaderLevelName = "Preloader";

    /// <summary>The boot scene between start-up and the start screen: it passes straight on to "MainMenu".</summary>
    public const string MenuBootLevelName = "menu_01";

    /// <summary>The training level; an edition may replace it before start-up.</summary>
    private static readonly WorldLocal<string> TrainingLevelNameSlot = new(static () => "01_Training", heldByHost: true);
    public static string TrainingLevelName { get => TrainingLevelNameSlot.Value; set => TrainingLevelNameSlot.Value = value; }

    /// <summary>
    /// The current scene name as the loadout data keeps it; the loadout data installs its reader when it is
    /// created. Null while there is none, and then <see cref="IsMainMenu"/> and <see cref="IsTrainingLevel"/> are
    /// false.
    /// </summary>
    private static readonly WorldLocal<Func<string?>> LoadoutSceneNameSlot = new(static () => () => null, heldByHost: true);
    public static Func<string?> LoadoutSceneName { get => LoadoutSceneNameSlot.Value; set => LoadoutSceneNameSlot.Value = value; }

    public static bool IsMainMenu() => LoadoutSceneName() == MainMenuLevelName;

    public static bool IsTrainingLevel()
    {
        string? scene = LoadoutSceneName();
        return scene != null && scene == TrainingLevelName;
    }

    /// <summary>True unless the current scene is the menu, the menu loader, the hangar or a boot scene.</summary>
    public static bool IsBattleScene() => IsBattleSceneName(LoadoutSceneName() ?? SceneManager.ActiveSceneName);

    /// <summary>Whether a scene of that name is a battle: none of the menu, its loader, the hangar, the preloader or the menu's boot scene.</summary>
    public static bool IsBattleSceneName(string scene) =>
        scene != MainMenuLevelName && scene != MainMenuPreloaderLevelName && scene != HangarLevelName &&
        scene != PreloaderLevelName && scene != MenuBootLevelName;

    /// <summary>Countdown text without localisation: "0:05", "1:05", "1:02:03"; empty once nothing is left.</summary>
    public static string TimeStampToTimeString(TimeSpan span) =>
        span.Ticks < TimeSpan.TicksPerSecond ? "" : Velkars.Shared.App.FormatTime.Countdown(span);

    /// <summary>Six upper-case hexadecimal digits for red, green and blue; alpha is ignored.</summary>
    public static string ColorToHex(Color32 color) => $"{color.R:X2}{color.G:X2}{color.B:X2}";

    /// <summary>The colour of six hexadecimal digits (no number sign), alpha 255; a bad text fails to parse.</summary>
    public static Color32 HexToColor(string hex)
    {
        byte r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color32(r, g, b, 255);
    }

    /// <summary>Decimal digits to a number with no sign, validation or overflow check; "" gives 0.</summary>
    public static int IntParseFast(string text)
    {
        int value = 0;
        foreach (char c in text)
            value = unchecked(value * 10 + (c - 48));
        return value;
    }

    private static readonly Vector3[] _rectCorners = new Vector3[4];

    /// <summary>
    /// Whether <paramref name="point"/> lies in the rectangle spanned by the element's bottom-left and top-right
    /// world corners; the lower and left edges count as inside, the upper and right edges as outside. Main thread only.
    /// </summary>
    public static bool ContainsScreenPoint(Velkars.Engine.UI.RectTransform rect, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GetWorldCorners(_rectCorners);
        Vector3 bottomLeft = _rectCorners[0], topRight = _rectCorners[2];
        return point.X >= bottomLeft.X && point.X < topRight.X && point.Y >= bottomLeft.Y && point.Y < topRight.Y;
    }

    private static readonly Vector3[] _projectionPoints = new Vector3[8];

    /// <summary>
    /// The screen rectangle (top-left origin, y downwards) that a box covers as seen by the camera; the zero
    /// rectangle when the box's first corner is behind the camera. Main thread only.
    /// </summary>
    public static Rect BoundsToScreen(Camera camera, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 min = bounds.Min, max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 4) == 0 ? min.Y : max.Y,
                (i & 2) == 0 ? min.Z : max.Z);
            _projectionPoints[i] = camera.WorldToScreenPoint(corner);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 p in _projectionPoints)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (_projectionPoints[0].Z <= 0f)
            return default;
        return new Rect(minX, Screen.Height - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Reads the player's level from the player-info object (installed with the root registrations); 0 without
    /// player info or without the player state's balances.
    /// </summary>
    private static readonly WorldLocal<Func<int>?> PlayerLevelReaderSlot = new(static () => default!, heldByHost: true);
    public static Func<int>? PlayerLevelReader { get => PlayerLevelReaderSlot.Value; set => PlayerLevelReaderSlot.Value = value; }

    /// <summary>The player's level, 0 when there is nothing to read it from.</summary>
    public static int GetPlayerLevel() => PlayerLevelReader?.Invoke() ?? 0;

    /// <summary>The middle of the screen in whole pixels.</summary>
    public static Vector3 GetAimPoint() => new(Screen.Width / 2, Screen.Height / 2, 0f);

    /// <summary>
    /// The pitch and yaw (each in −180..180) and roll (0..360) of the rotation that looks from our object towards
    /// the target, in our object's own axes.
    /// </summary>
    public static Vector3 GetAngleToTarget(Transform ourTransform, Vector3 target)
    {
        Vector3 direction = Vector3.Normalize(target - ourTransform.Position);
        Vector3 local = ourTransform.InverseTransformDirection(direction);
        Vector3 euler = Quat.LookRotation(local, Vec3.Up).EulerAngles();
        return new Vector3(Mathf.DeltaAngle(0f, euler.X), Mathf.DeltaAngle(0f, euler.Y), euler.Z);
    }

    /// <summary>Frees what nothing references any more; called after every scene load.</summary>
    public static void Collec()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
