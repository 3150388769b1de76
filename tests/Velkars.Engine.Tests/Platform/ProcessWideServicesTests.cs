/*
 * Checks the static facades PlayerPrefs, Application, SystemInfo, Screen, Cursor and DevLog
 * against the services, backend or switch behind them. A test that replaces process-wide state
 * reads the old value first, puts in its own and restores the old one in a finally block, so that
 * a failed assertion does not change what later tests see. The class belongs to the
 * ProcessWideState collection, which has parallel running turned off, because two tests swapping
 * these statics at once would read each other's values.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

[Collection(ProcessWideState.Name)]
public class ProcessWideServicesTests
{
    [Fact]
    public void Installed_services_serve_the_static_facades_from_their_data_folder()
    {
        // Read before Install replaces them, because the finally block needs the values from
        // before the test.
        var previousStore = PlayerPrefs.Store;
        var previousApp = Application.Current;
        var previousDevice = SystemInfo.Current;
        using var folder = new TempFolder();
        // The test does not make this nested path itself, so the Directory.Exists check below
        // shows that Create or Install did.
        string data = Path.Combine(folder.Path, "nested", "data");
        try
        {
            var services = PlatformServices.Create(data, typeof(ProcessWideServicesTests).Assembly).Install();
            Assert.True(Directory.Exists(data));
            Assert.Equal(data, Application.PersistentDataPath);
            Assert.Same(services.Device, SystemInfo.Current);
            Assert.True(DeviceIdentity.IsValid(SystemInfo.DeviceUniqueIdentifier));

            PlayerPrefs.SetInt("ServerLogMessageNumber", 12);
            services.Shutdown();
            // Reads through a store opened anew on the folder, not through PlayerPrefs, so 12
            // shows that the value had reached the folder by the time Shutdown returned.
            Assert.Equal(12, PreferenceStore.OpenInFolder(data).GetInt("ServerLogMessageNumber"));
        }
        finally
        {
            PlayerPrefs.Store = previousStore;
            Application.Current = previousApp;
            SystemInfo.Current = previousDevice;
        }
    }

    [Fact]
    public void The_host_names_the_product_and_the_engine_uses_its_names()
    {
        var previousStore = PlayerPrefs.Store;
        var previousApp = Application.Current;
        var previousDevice = SystemInfo.Current;
        using var folder = new TempFolder();
        var product = new ProductInfo("Sky Duel", "skyduel");
        try
        {
            // The lookup function stands in for the environment, so no real variable is touched.
            // The variable's name is the identifier in capitals plus _DATA, and its value is taken
            // as the whole path.
            string data = DataFolder.Resolve(null, product, name => name == "SKYDUEL_DATA" ? folder.File("d") : null);
            Assert.Equal(folder.File("d"), data);
            // Here the value is only a base folder, and the identifier is appended to it.
            Assert.Equal(Path.Combine("/x", "skyduel"), DataFolder.Resolve(null, product, name => name == "XDG_DATA_HOME" ? "/x" : null));

            PlatformServices.Create(data, typeof(ProcessWideServicesTests).Assembly, product).Install();
            Assert.Equal("Sky Duel", Application.ProductName);
            Assert.Equal("skyduel", Application.Identifier);
            // Must be created after Install, because its default AppId is the installed product's
            // identifier.
            Assert.Equal("skyduel", new Velkars.Engine.Networking.RoomClientSettings().AppId);
        }
        finally
        {
            PlayerPrefs.Store = previousStore;
            Application.Current = previousApp;
            SystemInfo.Current = previousDevice;
        }
    }

    [Fact]
    public void The_screen_facade_uses_the_installed_backend()
    {
        var previous = Screen.Backend;
        try
        {
            var screen = new HeadlessScreen(800, 600, dpi: 160);
            Screen.Backend = screen;
            Screen.SleepTimeout = SleepTimeout.NeverSleep;
            Screen.TargetFrameRate = 30;
            Screen.SetResolution(640, 480, fullScreen: true, preferredRefreshRate: 50);
            // A call with a zero width is dropped whole: the size stays 640 by 480 at 50, and full
            // screen stays on although false is passed here.
            Screen.SetResolution(0, 480, fullScreen: false);
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;

            Assert.Equal(new Resolution(640, 480, 50), Screen.CurrentResolution);
            Assert.True(Screen.FullScreen);
            Assert.Equal(160f, Screen.Dpi);
            Assert.Equal(-1, screen.SleepTimeout);
            Assert.Equal(30, screen.TargetFrameRate);
            Assert.Equal(CursorLockMode.Locked, screen.CursorLockState);
            Assert.False(screen.CursorVisible);
        }
        finally
        {
            Screen.Backend = previous;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DevLog_writes_only_while_enabled(bool enabled)
    {
        bool previous = Log.DevLogEnabled;
        string marker = "devlog-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        try
        {
            Log.DevLogEnabled = enabled;
            DevLog.Log(marker);
            DevLog.LogWarning(marker);
            DevLog.LogError(marker);
        }
        finally
        {
            Log.DevLogEnabled = previous;
        }
        // The expected types stand in call order. With the switch off, warnings and errors are
        // held back too, not just plain messages.
        Assert.Equal(enabled ? [LogType.Log, LogType.Warning, LogType.Error] : [], log.Messages.Select(m => m.Type));
    }

    /// <summary>
    /// Fails when the engine reports a release build. It also reads the live switch, so it depends
    /// on other tests restoring DevLogEnabled.
    /// </summary>
    [Fact]
    public void DevLog_is_on_in_debug_builds()
    {
        Assert.True(Log.IsDebugBuild);
        Assert.True(Log.DevLogEnabled);
    }
}
