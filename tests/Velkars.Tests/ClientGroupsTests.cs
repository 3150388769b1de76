namespace Velkars.Tests;

/// <summary>
/// The client is three projects that depend one way, Velkars.Core ← Velkars.Battle ← Velkars (the menu side with
/// start-up and the developers' tools); the compiler refuses a reference the wrong way. Each feature folder sits
/// in the project of its group, so a folder added beside the others lands where its group's rules hold.
/// </summary>
public class ClientGroupsTests
{
    private static readonly (string Project, string[] Folders)[] Projects =
    [
        ("Velkars.Core", ["catalogue", "common", "graphics", "links", "sync", "ui"]),
        ("Velkars.Battle", ["battle", "bots", "content", "hud", "missions", "vehicles", "weapons"]),
        ("Velkars", ["app", "chat", "debug", "menu", "progression", "services", "store"]),
    ];

    private static string SourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velkars.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src");
    }

    [Fact]
    public void Each_client_project_holds_the_folders_of_its_group()
    {
        string src = SourceFolder();
        foreach (var (project, folders) in Projects)
        {
            var found = Directory.EnumerateDirectories(Path.Combine(src, project)).Select(Path.GetFileName)
                .Where(n => n is not ("bin" or "obj")).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(folders, found);
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(src, project), "*.cs"));   // no code outside a folder
        }
    }
}
