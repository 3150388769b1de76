/*
 * Checks static helpers for text, numbers, colours, collections, scenes, round types and screen
 * geometry. UtilsTests calls pure functions and needs no world, while UtilitiesSceneTests runs in
 * a ClientWorld because its helpers read the active scene, spawned objects, the room session or
 * registered services. Those tests set up that shared state before calling the helper. What is
 * static has to be put back afterwards: Dispose resets the loadout scene name, and the room test
 * clears the current session in a finally block.
 */
using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.UI;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class UtilsTests
{
    /// <summary>
    /// Hours show only when there are some and do not roll over into days: 93600 s is 26 × 3600 and
    /// gives 26:00:00. Minutes are padded only behind an hour, so 65 s is 1:05 but 3723 s (3600 +
    /// 120 + 3) is 1:02:03. Zero gives an empty text rather than 0:00.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "0:05")]
    [InlineData(65, "1:05")]
    [InlineData(3723, "1:02:03")]
    [InlineData(93600, "26:00:00")]
    [InlineData(3600 * 100 + 59, "100:00:59")]
    public void Countdown_text_without_localisation(int seconds, string expected) =>
        Assert.Equal(expected, Utilities.TimeStampToTimeString(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The two numbers are the expected positions of the largest and the smallest key. In 3, 7, 7,
    /// 1 the sevens tie at 1 and 2, and 1 wins. The all-negative row fails if a search for the
    /// maximum starts from zero. An empty list gives 0, which is not a valid position in it, so
    /// callers must check for emptiness themselves.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3, 7, 7, 1 }, 1, 3)]
    [InlineData(new float[] { 3, 1, 1 }, 0, 1)]
    [InlineData(new float[0], 0, 0)]
    [InlineData(new float[] { -5, -2 }, 1, 0)]
    public void Max_and_min_indices_pick_the_first_of_equal_keys(float[] keys, int max, int min)
    {
        Assert.Equal(max, Utils.FindMaxIndex(keys, k => k));
        Assert.Equal(min, Utils.FindMinIndex(keys, k => k));
    }

    [Fact]
    public void FindMax_of_an_empty_list_fails_and_FirstIndex_gives_minus_one()
    {
        // Unlike FindMaxIndex, which answers 0 for an empty list, FindMax has no element to return
        // and throws.
        Assert.ThrowsAny<ArgumentException>(() => Utils.FindMax(Array.Empty<float>(), k => k));
        Assert.Equal(-1, Utils.FirstIndex(new[] { 1, 2 }, v => v > 5));
        Assert.Equal(1, Utils.FirstIndex(new[] { 1, 6, 7 }, v => v > 5));
    }

    [Theory]
    [InlineData("Plane(Clone)(Clone)", "Plane")]
    [InlineData("Plane", "Plane")]
    public void RemoveClonePostfix_removes_every_occurrence(string name, string expected) =>
        Assert.Equal(expected, Utils.RemoveClonePostfix(name));

    /// <summary>
    /// Letters between the first and the last digit stay, so x1y2z becomes 1y2. A text without
    /// digits comes back whole, as does abc5, and null becomes an empty text.
    /// </summary>
    [Theory]
    [InlineData("ab12cd", "12")]
    [InlineData("abc", "abc")]
    [InlineData("abc5", "abc5")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("x1y2z", "1y2")]
    public void TrimNotNumericSymbols_keeps_the_span_of_digits(string? text, string expected) =>
        Assert.Equal(expected, Utils.TrimNotNumericSymbols(text));

    /// <summary>
    /// Each character adds its code less that of '0' to ten times the running value. For 1a that is
    /// 1 × 10 + (97 − 48) = 59, so callers must pass digits only.
    /// </summary>
    [Theory]
    [InlineData("1a", 59)]
    [InlineData("", 0)]
    [InlineData("1234", 1234)]
    public void IntParseFast_does_no_validation(string text, int expected) =>
        Assert.Equal(expected, Utilities.IntParseFast(text));

    [Fact]
    public void Hex_colours_round_trip_without_alpha_and_a_bad_text_fails()
    {
        // The alpha of 7 is dropped from the text, and parsing sets alpha to 255, so only opaque
        // colours survive the round trip.
        Assert.Equal("0AFF80", Utilities.ColorToHex(new Color32(10, 255, 128, 7)));
        Assert.Equal(new Color32(10, 255, 128, 255), Utilities.HexToColor("0AFF80"));
        Assert.Throws<FormatException>(() => Utilities.HexToColor("ZZ0000"));
        Assert.ThrowsAny<ArgumentException>(() => Utilities.HexToColor("0AF"));
    }

    [Fact]
    public void Emptiness_tests_and_ForEach()
    {
        // The casts on null pick the overload under test: this one the string version, the later
        // one the non-generic collection version.
        Assert.True(Utils.IsNullOrEmpty((string?)null));
        Assert.True(Utils.IsNullOrEmpty(new List<int>()));
        Assert.False(Utils.IsNullOrEmpty(new List<int> { 1 }));
        Assert.True(Utils.IsNullOrEmpty((System.Collections.ICollection?)null));
        var seen = new List<int>();
        var source = new[] { 1, 2 };
        // ForEach hands back the very sequence it was given, so calls can be chained.
        Assert.Same(source, source.ForEach(seen.Add));
        Assert.Equal(source, seen);
    }
}

public class UtilitiesSceneTests : ClientWorld
{
    /// <summary>
    /// Records each key with its arguments and returns the key, so a test can see which format and
    /// numbers a helper chose without depending on translated text.
    /// </summary>
    private sealed class RecordingLocalization : ILocalization
    {
        public readonly List<string> Calls = new();
        public event Action OnChangeLocale = () => { };
        public string CurrentLocale { get; set; } = "en_US";
        public List<string> Languages => new();
        public string Get(string key) => key;

        public string Format(string key, params object[] args)
        {
            OnChangeLocale();
            Calls.Add(key + " " + string.Join(",", args));
            return key;
        }
    }

    public override void Dispose()
    {
        // The delegate is static and would outlive the test; a null name makes the scene checks
        // fall back to the active scene.
        Utilities.LoadoutSceneName = () => null;
        base.Dispose();
    }

    /// <summary>
    /// Below an hour the text uses minutes and seconds: 3599 s is 59 and 59. From an hour on it
    /// uses hours and minutes, with days counted as hours: 86400 + 3540 s is 24 and 59.
    /// </summary>
    [Theory]
    [InlineData(3599, "ms_short 59,59")]
    [InlineData(25 * 3600 + 30 * 60, "hm_short 25,30")]
    [InlineData(86400 + 59 * 60, "hm_short 24,59")]
    public void Short_countdown_uses_the_minute_or_hour_term(int seconds, string expected)
    {
        var localization = new RecordingLocalization();
        // The helper looks the service up when called, so it must be registered first; without it
        // the helper uses built-in English text.
        Root.RegisterInstance<ILocalization>(localization);
        Utilities.TimeStampToTime(TimeSpan.FromSeconds(seconds));
        Assert.Equal(new[] { expected }, localization.Calls);
    }

    [Fact]
    public void Short_countdown_has_english_texts_before_the_localisation_service_exists() =>
        Assert.Equal("1h 05m", Utilities.TimeStampToTime(TimeSpan.FromMinutes(65)));

    [Theory]
    [InlineData("Preloader", false)]
    [InlineData("Hangar", false)]
    [InlineData("MainMenu", false)]
    [InlineData("Loduot_newUI", false)]
    [InlineData("menu_01", false)]
    [InlineData("01_Training", true)]
    [InlineData("Arena", true)]
    public void IsBattleScene_reads_the_active_scene_without_loadout_data(string scene, bool battle)
    {
        SceneManager.Register(scene, _ => { });
        SceneManager.LoadScene(scene);
        Assert.Equal(battle, Utilities.IsBattleScene());
        // RewardTracker has its own name check, and the two must agree on every scene listed here.
        Assert.Equal(battle, Velkars.Progression.RewardTracker.IsBattleSceneName(scene));
        // This holds even for the scene called MainMenu, because the menu check goes by the
        // loadout scene name and none is given.
        Assert.False(Utilities.IsMainMenu());
    }

    [Fact]
    public void Menu_and_training_checks_follow_the_loadout_scene_name()
    {
        Utilities.LoadoutSceneName = () => Utilities.MainMenuLevelName;
        Assert.True(Utilities.IsMainMenu());
        Assert.False(Utilities.IsBattleScene());
        Utilities.LoadoutSceneName = () => Utilities.TrainingLevelName;
        Assert.True(Utilities.IsTrainingLevel());
        Assert.True(Utilities.IsBattleScene());
    }

    private sealed class CustomMode : GameModeBase
    {
    }

    [Fact]
    public void Round_type_comes_from_the_exact_mode_class_else_the_game_mode_object()
    {
        Assert.Equal(RoundType.UNDEFINED, Utilities.GetRounType());
        var survival = Spawn<GameModeSurvival>();
        Assert.Equal(RoundType.KR_SURVIVAL, Utilities.GetRounType());
        // The survival mode must be gone at once; a deferred destroy could leave it to be found
        // alongside the mission mode.
        EngineObject.DestroyImmediate(survival.GameObject);
        Spawn<GameModeMission>();
        Assert.Equal(RoundType.KR_MISSION, Utilities.GetRounType());
    }

    /// <summary>
    /// The property arrives as an untyped object. Numbers that match a round type are mapped, while
    /// an unknown number such as 42 or a value that is no number gives UNDEFINED.
    /// </summary>
    [Theory]
    [InlineData(2, RoundType.KR_TEAMDEATHMATCH)]
    [InlineData(6, RoundType.HQ_RAID)]
    [InlineData(42, RoundType.UNDEFINED)]
    [InlineData("x", RoundType.UNDEFINED)]
    public void The_game_mode_object_reads_the_round_type_from_the_room(object prop, RoundType expected)
    {
        Spawn<GameMode>();
        // Offline mode needs no server, and the room is ready as soon as CreateRoom returns, so
        // its property can be read on the next line.
        using var client = new RoomClient { OfflineMode = true };
        NetworkSession session = NetworkSession.Start(client);
        try
        {
            Assert.Equal(RoundType.UNDEFINED, Utilities.GetRounType());
            client.CreateRoom("solo", new RoomOptions { CustomRoomProperties = new PropertyTable { [GameMode.RoundTypeProperty] = prop } });
            Assert.Equal(expected, Utilities.GetRounType());
        }
        finally
        {
            // The session sits in the engine's system list and in a static property; left there,
            // it would leak into later tests.
            EngineSystems.Remove(session);
            NetworkSession.Current = null;
        }
    }

    [Fact]
    public void BoundsToScreen_covers_a_box_ahead_and_is_empty_for_a_box_behind()
    {
        var camera = Spawn<Camera>();
        Rect ahead = Utilities.BoundsToScreen(camera, new Bounds(new System.Numerics.Vector3(0f, 0f, 10f), System.Numerics.Vector3.One));
        Assert.True(ahead.Width > 0f && ahead.Height > 0f);
        Assert.Equal(camera.PixelWidth / 2f, ahead.Center.X, 1);
        // The result measures Y from the opposite edge to the camera's pixels, hence the
        // subtraction from the screen height.
        Assert.Equal(Velkars.Engine.Platform.Screen.Height - camera.PixelHeight / 2f, ahead.Center.Y, 1);
        Assert.Equal(default, Utilities.BoundsToScreen(camera, new Bounds(new System.Numerics.Vector3(0f, 0f, -10f), System.Numerics.Vector3.One)));
        Assert.Throws<ArgumentNullException>(() => Utilities.BoundsToScreen(null!, default));
    }

    /// <summary>
    /// The panel is centred on (200, 100) and measures 100 × 50, so it spans x from 150 to 250 and
    /// y from 75 to 125. The lower bounds belong to it and the upper ones do not, so panels that
    /// touch never both claim a point.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, true)]   // centre
    [InlineData(150f, 75f, true)]    // lower-left corner: inside
    [InlineData(150f, 124.9f, true)]
    [InlineData(250f, 100f, false)]  // right edge: outside
    [InlineData(200f, 125f, false)]  // upper edge: outside
    [InlineData(149.9f, 100f, false)]
    public void ContainsScreenPoint_counts_the_lower_and_left_edges_only(float x, float y, bool inside)
    {
        var rect = Velkars.Engine.UI.RectTransform.Create("Panel", null,
            new System.Numerics.Vector2(200f, 100f), new System.Numerics.Vector2(100f, 50f));
        Assert.Equal(inside, Utilities.ContainsScreenPoint(rect, new System.Numerics.Vector2(x, y)));
    }

    [Fact]
    public void A_derived_mode_class_does_not_count_as_survival()
    {
        // CustomMode extends GameModeBase but matches no known mode class, so the answer comes
        // from GameMode, which has no room to read and gives UNDEFINED.
        Spawn<CustomMode>();
        Spawn<GameMode>();
        Assert.Equal(RoundType.UNDEFINED, Utilities.GetRounType());
    }

    [Fact]
    public void Safe_component_lookups_log_and_give_null_for_missing_or_destroyed_objects()
    {
        var live = Spawn<GameModeMission>();
        Assert.Same(live, live.GameObject.GetComponentSafe<GameModeMission>());
        GameObject gone = live.GameObject;
        EngineObject.DestroyImmediate(gone);
        // The reference itself is not null, only the engine object behind it is destroyed. The
        // helper must tell this from a truly missing object, and the two cases log different
        // texts.
        Assert.Null(gone.GetComponentSafe<GameModeMission>());
        Assert.Null(((GameObject?)null).GetComponentSafe(typeof(GameModeMission)));
        Assert.Contains(Errors, e => e.StartsWith("Can't call GetComponent<T>: The object of type GameObject has been destroyed "));
        Assert.Contains(Errors, e => e.StartsWith("Can't call GetComponent: The object is missing "));
    }

    [Fact]
    public void Aim_point_and_angle_to_a_target()
    {
        var eye = new GameObject("eye").Transform;
        // An unturned transform faces +Z, so 10 to the side and 10 ahead is a yaw of 45 degrees. A
        // target on the other side gives −45, not 315.
        System.Numerics.Vector3 angles = Utilities.GetAngleToTarget(eye, new System.Numerics.Vector3(10f, 0f, 10f));
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(45f, angles.Y, 3);
        angles = Utilities.GetAngleToTarget(eye, new System.Numerics.Vector3(-10f, 0f, 10f));
        Assert.Equal(-45f, angles.Y, 3);
        System.Numerics.Vector3 aim = Utilities.GetAimPoint();
        Assert.Equal(0f, aim.Z);
        // A value equal to its own floor is a whole number, so the aim point lies on a whole pixel
        // in X.
        Assert.Equal(MathF.Floor(aim.X), aim.X);
    }
}
