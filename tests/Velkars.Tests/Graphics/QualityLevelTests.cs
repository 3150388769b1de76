/*
 * Checks how a quality level is derived from the hardware, stored, applied and followed by other
 * components. The rules that only compute are called directly with made-up device facts, while the
 * rest go through StartManager, which leaves a registered service that has run one frame. The
 * quality settings, the game settings, the graphics controller and the current device facts are
 * static, so the constructor resets the first three and Dispose puts all of them back. A test that
 * needs a certain device must replace the facts before it calls StartManager.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class QualityLevelTests : ClientWorld
{
    /// <summary>
    /// Captured by the field initialiser, before the constructor body or a test can replace the
    /// delegate, so Dispose restores the real one.
    /// </summary>
    private readonly Func<DesktopDeviceFacts> _previousFacts = DesktopDeviceFacts.Current;

    public QualityLevelTests()
    {
        QualitySettings.Configure(QualityTable.Names);
        GameSettings.Forget();
        GraphicsController.Forget();
    }

    public override void Dispose()
    {
        DesktopDeviceFacts.Current = _previousFacts;
        QualitySettings.Configure(QualityTable.Names);
        // The level tests leave other values behind, such as a bias of 0.5 with finest level 1, so
        // both are set back by hand for the next test.
        QualitySettings.LodBias = 1f;
        QualitySettings.MaximumLodLevel = 0;
        GameSettings.Forget();
        GraphicsController.Forget();
        base.Dispose();
    }

    /// <summary>
    /// Leaves the screen size at its default; the test of the judging service sets it afterwards
    /// because its result depends on it.
    /// </summary>
    private static DesktopDeviceFacts Device(int cores, int mhz, int memory, int video, string gpu) =>
        new() { ProcessorCount = cores, ProcessorFrequency = mhz, SystemMemory = memory, GraphicsMemory = video, GpuName = gpu };

    /// <summary>
    /// A zero means unknown and does not fail a row, as the line of zeros shows by still reaching
    /// 1. So the last line falls to 0 because of its 2000 MB of memory, not because of its zero
    /// MHz.
    /// </summary>
    public static TheoryData<int, int, int, int, string, int> Devices() => new()
    {
        // cores, MHz, memory MB, video MB, renderer → level
        { 8, 3000, 16000, 8000, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 2 },
        { 8, 3000, 16000, 0, "AMD Radeon RX 6600 (radeonsi, navi23)", 2 },          // unknown video memory passes
        { 8, 3000, 16000, 1000, "NVIDIA GeForce GT 710/PCIe/SSE2", 1 },             // too little video memory for high
        { 4, 2000, 8000, 0, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 1 },       // integrated: medium at best
        { 15, 2400, 64000, 0, "llvmpipe (LLVM 15.0.6, 256 bits)", 1 },             // a software renderer: medium
        { 1, 1600, 2000, 0, "Mesa Intel(R) HD Graphics", 0 },                      // too weak for medium
        { 0, 0, 0, 0, "", 1 },                                                     // nothing known: only the tier counts
        { 4, 0, 2000, 0, "NVIDIA GeForce GTX 1050", 0 },                           // 2 GB of memory fails both rows
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_device_default_is_the_highest_row_whose_requirements_the_device_meets(int cores, int mhz, int memory, int video,
        string gpu, int level)
    {
        Assert.Equal(level, QnQualitySettingsManager.DefaultLevelFor(QualityTable.Desktop(), Device(cores, mhz, memory, video, gpu)));
    }

    [Fact]
    public void A_table_of_one_row_always_gives_level_0_and_the_tier_has_no_exemption()
    {
        // Take(1) leaves no higher row to reach, so even this strong device gets 0.
        Assert.Equal(0, QnQualitySettingsManager.DefaultLevelFor(QualityTable.Desktop().Take(1).ToList(), Device(64, 5000, 99999, 99999, "NVIDIA")));
        var rows = QualityTable.Desktop();
        // Both upper rows now ask for a tier alone. The renderer llvmpipe is tier 1, below 2 and
        // 3, and the large numbers do not make up for it, so the search falls back to 0.
        rows[1].requirements = new QualityLevelRequirement { videoTier = 2 };
        rows[2].requirements = new QualityLevelRequirement { videoTier = 3 };
        Assert.Equal(0, QnQualitySettingsManager.DefaultLevelFor(rows, Device(64, 5000, 99999, 99999, "llvmpipe")));
    }

    /// <summary>
    /// The maker's name does not settle the tier: the Arc text contains Intel and still gives 2.
    /// Text that names no known strong card, even an empty one, gives 1.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA GeForce RTX 4090/PCIe/SSE2", 2)]
    [InlineData("AMD Radeon Pro WX 7100", 2)]
    [InlineData("Mesa Intel(R) Arc A770 Graphics (DG2)", 2)]
    [InlineData("Apple M2", 1)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData("", 1)]
    public void The_graphics_tier_is_judged_from_the_renderer_text(string renderer, int tier) =>
        Assert.Equal(tier, DesktopDeviceFacts.TierOf(renderer));

    /// <summary>
    /// The frame lets the service do its start work, such as storing a first level, before the
    /// caller asserts. The device facts in force at this call are the ones it judges by.
    /// </summary>
    private QnQualitySettingsManager StartManager()
    {
        var manager = Spawn<QnQualitySettingsManager>();
        Root.RegisterInstance<IQualitySettingsManager>(manager);
        Host.Frames(1);
        return manager;
    }

    [Fact]
    public void The_first_run_stores_the_device_level_once_and_later_hardware_does_not_change_it()
    {
        DesktopDeviceFacts.Current = () => Device(4, 2000, 8000, 0, "Mesa Intel(R) UHD Graphics 620");
        var manager = StartManager();
        // The fallback of -1 tells a missing key from a stored level 0.
        Assert.Equal(1, PlayerPrefs.GetInt(QnQualitySettingsManager.SavedQualityLevelKey, -1));
        Assert.Equal(1, PlayerPrefs.GetInt(QnQualitySettingsManager.IsQualityOverridedKey, -1));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // Removes the service but not the stored preferences, so the next StartManager behaves
        // like a second run of the game.
        EngineObject.DestroyImmediate(manager.GameObject);

        DesktopDeviceFacts.Current = () => Device(16, 4000, 32000, 12000, "NVIDIA GeForce RTX 4080");
        var later = StartManager();
        Assert.Equal(1, later.CurrentQuality);
        // The default is worked out again from the new device and gives 2, while the level in use
        // stays at the stored 1.
        Assert.Equal(2, later.DefaultQuality);
    }

    [Fact]
    public void A_player_choice_is_stored_applied_and_announced_once_to_every_subscriber()
    {
        DesktopDeviceFacts.Current = () => Device(4, 2000, 8000, 0, "Mesa Intel");
        var manager = StartManager();
        var heard = new List<int>();
        var alsoHeard = new List<int>();
        manager.OnChangeQuality += heard.Add;
        manager.OnChangeQuality += alsoHeard.Add;
        manager.SetQualityByUserChoice(2);
        Assert.False(PlayerPrefs.Store.HasUnsavedChanges);   // the choice is on disk at once
        Assert.Equal(2, manager.CurrentQuality);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        // Compares the whole list, so a second event for the same choice would fail as surely as a
        // missing one.
        Assert.Equal(new[] { 2 }, heard);
        Assert.Equal(new[] { 2 }, alsoHeard);
        Assert.Equal(1000, QualitySettings.GlobalMaximumLod);
        manager.SetQualityByUserChoice(0);
        Assert.Equal(400, QualitySettings.GlobalMaximumLod);
        // The window is never resized or made full screen by a level.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void A_stored_level_beyond_the_table_uses_the_last_row_and_an_empty_table_is_logged_without_an_event()
    {
        var manager = StartManager();
        manager._canChangeFps = true;
        // Marks the last row with a value that can be recognised, so the frame rate shows which
        // row was applied.
        manager._qualityLevels[2].settings.targetFPS = 144;
        var heard = new List<int>();
        manager.OnChangeQuality += heard.Add;
        // Writes the stored level directly instead of through SetQualityByUserChoice, so
        // UpdateQuality has to cope with an index the table of three does not have.
        QnQualitySettingsManager.SavedQualityLevel = 7;
        manager.UpdateQuality();
        Assert.Equal(144, Screen.TargetFrameRate);
        // The row is limited to index 2 but the event carries the stored 7, so a subscriber must
        // be ready for a level beyond the table.
        Assert.Equal(new[] { 7 }, heard);

        heard.Clear();
        manager._qualityLevels.Clear();
        manager.UpdateQuality();
        Assert.Empty(heard);
        Assert.Contains(Errors, e => e.Contains("\n ", StringComparison.Ordinal));
    }

    /// <summary>
    /// At 480 dpi a share of 0.75 gives 360 dpi, so 1080 x 1920 becomes 810 x 1440. A share of 0.4
    /// would give 192 dpi, which is raised to 240; that is half of 480, hence 540 x 960.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480, 0.75f, 810, 1440)]
    [InlineData(1080, 1920, 480, 0.4f, 540, 960)]
    [InlineData(1080, 1920, 480, 1f, 1080, 1920)]
    [InlineData(1280, 720, 0, 0.5f, 1280, 720)]     // an unknown density is never scaled
    [InlineData(1280, 720, 96, 0.5f, 1280, 720)]    // nor one below the lowest density
    public void The_resolution_share_follows_the_density_between_240_dpi_and_the_native_one(float w, float h, float dpi, float ratio,
        int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), QnQualitySettingsManager.ScaledResolution(w, h, dpi, ratio));

    /// <summary>
    /// The first two rows differ in screen size alone and give 2 and 1. The third keeps the large
    /// screen but has 2 cores and a software renderer, which takes it from 2 to 0. The last
    /// combines the small screen, a software renderer and 1000 MB and still gives 0, not a negative
    /// level.
    /// </summary>
    [Theory]
    [InlineData(4, 1920, 1080, "NVIDIA", 8000, 2)]
    [InlineData(4, 1280, 720, "NVIDIA", 8000, 1)]
    [InlineData(2, 1920, 1080, "llvmpipe", 8000, 0)]
    [InlineData(8, 1280, 720, "llvmpipe", 1000, 0)]
    public void The_judging_service_starts_at_1_or_2_and_loses_a_level_per_weakness(int cores, int width, int height, string gpu, int memory, int level)
    {
        var device = Device(cores, 2000, memory, 0, gpu);
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        Assert.Equal(level, QualitySettingsManager.GetDefaultQuality(device));
    }

    [Theory]
    [InlineData(0, 0, 0.5f, 1)]
    [InlineData(1, 2, 0.75f, 0)]
    [InlineData(2, 2, 1f, 0)]
    public void The_settings_files_level_sets_pixel_lights_and_mesh_detail(int level, int lights, float bias, int finest)
    {
        // The level has to be set before EnsureCreated, because the controller applies the level
        // it finds when it is created. The constructor's Forget makes sure that this call does
        // create it.
        QualitySettings.SetQualityLevel(level);
        GraphicsController.EnsureCreated();
        Assert.Equal(lights, QualitySettings.PixelLightCount);
        Assert.Equal(bias, QualitySettings.LodBias);
        Assert.Equal(finest, QualitySettings.MaximumLodLevel);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// The expected state is level &gt;= minimum, flipped by invert: level 1 against minimum 2 is
    /// off, and on when inverted.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(1, 2, true, true)]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 1, true, true)]
    public void Quality_dependents_switch_their_objects_and_components_and_follow_changes(int level, int minimum, bool invert, bool on)
    {
        QualitySettings.SetQualityLevel(level);
        var target = new GameObject("target");
        var light = target.AddComponent<Light>();
        var dependent = Spawn<QualityDependent>();
        dependent.minQualityToEnable = minimum;
        dependent.invert = invert;
        // The null follows a valid object on purpose. It must be logged, yet the object before it
        // and the component in the other array still have to be switched.
        dependent.dependentObjects = new GameObject?[] { target, null };
        dependent.dependentComponent = new Behaviour?[] { light };
        Host.Frames(1);
        Assert.Equal(on, target.ActiveSelf);
        Assert.Equal(on, light.Enabled);
        Assert.Contains(Errors, e => e.Contains("has an empty element in objects", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fog_and_the_physics_follow_the_quality_service()
    {
        var manager = StartManager();
        manager.SetQualityByUserChoice(2);
        var fog = Spawn<QualityDependentFog>();
        fog.minQualityToEnable = 1;
        // The fog is read after frames have run, unlike the physics below, whose values are
        // asserted straight after the choice.
        Host.Frames(2);
        Assert.True(RenderSettings.Fog);
        manager.SetQualityByUserChoice(0);
        Host.Frames(2);
        Assert.False(RenderSettings.Fog);

        var judge = Spawn<QualitySettingsManager>();
        var physics = Spawn<QualityDependentPhysics>();
        // Assigned before the first frame of the component, so it follows this judge although
        // StartManager has registered another service.
        physics.Manager = judge;
        Host.Frames(1);
        judge.SetQualityByUserChoice(0);
        Assert.Equal(1f / 30f, Time.FixedDeltaTime, 5);
        Assert.Equal(3, Velkars.Engine.Physics.Physics.DefaultSolverIterations);
        judge.SetQualityByUserChoice(1);
        Assert.Equal(1f / 60f, Time.FixedDeltaTime, 5);
        Assert.Equal(6, Velkars.Engine.Physics.Physics.DefaultSolverIterations);
    }
}
