/*
 * Checks what the application reports about itself and asks of the desktop: build stamps, platform
 * flags, quitting, opening addresses, the data path, permissions and the system language. Two
 * tests feed an assembly built in memory by StampedAssembly to ApplicationInfo.FromAssembly or
 * AssemblyVersionFacts.Read, so the stamps are known, and another reads the stamps of this test
 * assembly. The address tests replace UrlLauncher, so no browser opens. The tests share no state
 * and can run in any order.
 */
using System.Reflection;
using System.Reflection.Emit;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class ApplicationInfoTests
{
    /// <summary>
    /// Finds each attribute's constructor from the runtime types of its arguments, so a null
    /// argument fails here and the types must fit a public constructor. Two strings, for example,
    /// select AssemblyMetadataAttribute(string, string).
    /// </summary>
    private static Assembly StampedAssembly(params (Type Attribute, object[] Args)[] attributes)
    {
        var builders = attributes.Select(a => new CustomAttributeBuilder(
            a.Attribute.GetConstructor(a.Args.Select(x => x.GetType()).ToArray())!, a.Args));
        // The fresh Guid gives each call its own assembly name, and Run access keeps the assembly
        // in memory only.
        return AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Stamped" + Guid.NewGuid().ToString("N")),
            AssemblyBuilderAccess.Run, builders);
    }

    [Fact]
    public void Version_and_version_code_come_from_the_build_stamp()
    {
        // The "Other" entry stands before "VersionCode", so a reader that took the first metadata
        // value would give 9 instead of 42.
        var assembly = StampedAssembly(
            (typeof(AssemblyInformationalVersionAttribute), ["2.3.4-beta"]),
            (typeof(AssemblyMetadataAttribute), ["Other", "9"]),
            (typeof(AssemblyMetadataAttribute), ["VersionCode", "42"]),
            (typeof(AssemblyProductAttribute), ["Sky Game"]));
        var app = ApplicationInfo.FromAssembly(assembly);
        Assert.Equal("2.3.4-beta", app.Version);
        Assert.Equal(42, app.VersionCode);
        Assert.Equal("Sky Game", app.ProductName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-number")]
    public void A_missing_or_bad_version_code_reads_zero(string? code)
    {
        // Neither case stamps an informational version, which is why the version falls back to
        // "0.0.0" in both.
        var assembly = code == null
            ? StampedAssembly()
            : StampedAssembly((typeof(AssemblyMetadataAttribute), ["VersionCode", code]));
        var (version, versionCode) = AssemblyVersionFacts.Read(assembly);
        Assert.Equal(0, versionCode);
        Assert.Equal("0.0.0", version);
    }

    [Fact]
    public void This_build_stamps_the_same_version_as_the_build_settings()
    {
        var app = ApplicationInfo.FromAssembly(typeof(ApplicationInfoTests).Assembly);
        // The pattern is anchored at the start only, so a suffix as in "1.2.3-beta" passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", app.Version);
        Assert.True(app.VersionCode >= 1);
        Assert.False(app.IsEditor);
        Assert.True(app.IsDebugBuild);
        Assert.Equal(RuntimePlatform.LinuxPlayer, app.Platform);
        Assert.False(app.IsMobilePlatform);
    }

    [Fact]
    public void Quit_raises_its_event_once_with_the_exit_code()
    {
        var app = new ApplicationInfo();
        var codes = new List<int>();
        app.QuitRequested += codes.Add;
        app.Quit(3);
        // The second call carries another code to show that the first one wins: the handler sees
        // only 3, and ExitCode stays 3.
        app.Quit(5);
        Assert.True(app.IsQuitRequested);
        Assert.Equal([3], codes);
        Assert.Equal(3, app.ExitCode);
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("mailto:support@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("relative/page", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrl_hands_only_web_and_mail_addresses_to_the_system(string? url, bool handed)
    {
        var app = new ApplicationInfo();
        var launched = new List<string>();
        // The launcher reports success, so a false result comes from OpenUrl refusing the address.
        // The count then shows that a refused address did not reach the launcher.
        app.UrlLauncher = u => { launched.Add(u); return true; };
        Assert.Equal(handed, app.OpenUrl(url));
        Assert.Equal(handed ? 1 : 0, launched.Count);
    }

    [Fact]
    public void A_failing_launcher_is_logged_not_thrown()
    {
        var app = new ApplicationInfo { UrlLauncher = _ => throw new InvalidOperationException("no browser here") };
        using var log = new LogCapture("no browser here");
        Assert.False(app.OpenUrl("https://example.org/"));
        Assert.Equal(LogType.Warning, Assert.Single(log.Messages).Type);
    }

    [Fact]
    public void Without_an_installed_folder_the_data_path_is_a_temporary_folder()
    {
        var app = new ApplicationInfo();
        // This yields a real folder under the system's temporary path, so the test has to delete
        // it even when an assertion fails.
        string path = app.PersistentDataPath;
        try
        {
            Assert.StartsWith(Path.GetTempPath(), path);
            Assert.True(Directory.Exists(path));
            // A second read must give the same folder, or data written earlier in the run would be
            // lost from sight.
            Assert.Equal(path, app.PersistentDataPath);
        }
        finally
        {
            Directory.Delete(path, true);
        }
    }

    [Fact]
    public void Permissions_are_granted_on_the_desktop()
    {
        bool? granted = null;
        RuntimePermissions.RequestUserPermission(RuntimePermissions.ExternalStorageWrite, (_, g) => granted = g);
        // The result is read right after the request, so the callback must run before
        // RequestUserPermission returns; otherwise granted would still be null and fail here.
        Assert.True(granted);
        Assert.True(RuntimePermissions.HasUserAuthorizedPermission(RuntimePermissions.ExternalStorageWrite));
        Assert.False(RuntimePermissions.ShouldShowRequestPermissionRationale(RuntimePermissions.ExternalStorageWrite));
    }

    /// <summary>
    /// Names come in culture form (ru-RU) or locale form (ru_RU.UTF-8, de_DE@euro). For Chinese the
    /// region or script decides: zh_TW is traditional, zh-Hans-HK is simplified because the script
    /// outranks the region, and zh alone stays general. "C" and the empty name mean English, while
    /// an unlisted language gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("be_BY", SystemLanguage.Belarusian)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    public void System_language_from_culture_or_locale_names(string name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromName(name));
}
