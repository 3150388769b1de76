/*
 * Scans the client's C# sources as text for references that run against the allowed folder
 * direction. Both tests take the project folders from ClientFolders, hand Offending a pattern, and
 * fail with the joined list of hits, so one run names every offending line. Nothing is loaded by
 * reflection, so the sources must lie under src beside Velkars.sln, somewhere above the test
 * binaries.
 */
using System.Text.RegularExpressions;

namespace Velkars.Tests;

/// <summary>
/// The client's folders depend one way: common ← feature folders ← app. Read on the source files, so a new file that
/// reaches upwards fails here before it becomes a cycle.
/// </summary>
public class ArchitectureTests
{
    /// <summary>
    /// Joined with | into the pattern for the common folder, so a new feature namespace has to be
    /// added here to be caught there. The feature-folder test walks directories instead and needs
    /// no entry.
    /// </summary>
    private static readonly string[] FeatureNamespaces =
    [
        "Battle", "Bots", "Chat", "Content", "Graphics", "Hud", "Menu", "Progression", "Services", "Store", "Sync",
        "UI", "Vehicles", "Weapons", "Missions", "Debug",
    ];

    /// <summary>The client's three projects' folders: core, battle, and the menu side with app/.</summary>
    private static string[] ClientFolders()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding the solution; past the drive root
        // dir becomes null and the assert reports it.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velkars.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return new[] { "Velkars.Core", "Velkars.Battle", "Velkars" }.Select(p => Path.Combine(dir!.FullName, "src", p)).ToArray();
    }

    private static IEnumerable<(string File, int Line, string Text)> Offending(string folder, Regex forbidden)
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i].TrimStart();
                // Skips whole-line comments, /// included; a comment behind code is still searched
                // with its line.
                if (code.StartsWith("//", StringComparison.Ordinal))
                    continue;
                if (forbidden.IsMatch(code))
                    yield return (Path.GetRelativePath(folder, file), i + 1, code);
            }
        }
    }

    [Fact]
    public void Common_folder_uses_no_feature_folder_and_no_app()
    {
        string names = string.Join("|", FeatureNamespaces.Append("App"));
        var forbidden = new Regex($@"^using Velkars\.({names})(\.|;)|\bVelkars\.({names})\.[A-Z]");
        var found = Offending(Path.Combine(ClientFolders()[0], "common"), forbidden).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found.Select(f => $"common/{f.File}:{f.Line}: {f.Text}")));
    }

    [Fact]
    public void Feature_folders_never_use_app()
    {
        // The last branch catches a shortened App.Name. access, while the lookbehind lets
        // MyApp.Name. and Other.App.Name. pass.
        var forbidden = new Regex(@"^using Velkars\.App(\.|;)|\bVelkars\.App\.[A-Z]|(?<![\w.])App\.[A-Z]\w*\.");
        var found = new List<string>();
        foreach (string folder in ClientFolders().SelectMany(Directory.EnumerateDirectories))
        {
            string name = Path.GetFileName(folder);
            if (name is "app" or "common" or "bin" or "obj")
                continue;
            found.AddRange(Offending(folder, forbidden).Select(f => $"{name}/{f.File}:{f.Line}: {f.Text}"));
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
