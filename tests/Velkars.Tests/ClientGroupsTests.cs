using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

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

    /// <summary>
    /// The folder pairs of one project where the first names a type of the second, as they are now. Inside a
    /// project folders may use each other, but a pair not listed here is a new direction: think twice, then add it.
    /// </summary>
    private static readonly Dictionary<string, string[]> FolderUses = new(StringComparer.Ordinal)
    {
        ["Velkars.Core"] =
        [
            "catalogue → common", "catalogue → sync", "catalogue → ui",
            "graphics → common", "graphics → sync", "graphics → ui",
            "links → catalogue", "links → ui",
            "sync → common", "sync → links", "sync → ui",
            "ui → common", "ui → sync",
        ],
        ["Velkars.Battle"] =
        [
            "battle → bots", "battle → content", "battle → hud", "battle → missions", "battle → vehicles", "battle → weapons",
            "bots → battle", "bots → content", "bots → hud", "bots → vehicles", "bots → weapons",
            "content → battle", "content → bots", "content → hud", "content → vehicles", "content → weapons",
            "hud → battle", "hud → bots", "hud → content", "hud → missions", "hud → vehicles", "hud → weapons",
            "missions → battle", "missions → bots", "missions → content", "missions → hud", "missions → vehicles", "missions → weapons",
            "vehicles → battle", "vehicles → bots", "vehicles → content", "vehicles → hud", "vehicles → weapons",
            "weapons → battle", "weapons → bots", "weapons → hud", "weapons → vehicles",
        ],
        ["Velkars"] =
        [
            "app → chat", "app → debug", "app → menu", "app → progression", "app → services", "app → store",
            "chat → menu", "chat → progression", "chat → store",
            "debug → chat", "debug → menu", "debug → progression", "debug → services", "debug → store",
            "menu → chat", "menu → debug", "menu → progression", "menu → services", "menu → store",
            "progression → chat", "progression → debug", "progression → menu", "progression → services", "progression → store",
            "services → menu", "services → progression", "services → store",
            "store → menu", "store → progression", "store → services",
        ],
    };

    [Fact]
    public void Inside_each_project_folders_use_each_other_only_as_listed()
    {
        string src = SourceFolder();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (project, folders) in Projects)
        {
            string root = Path.Combine(src, project);
            var trees = folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(root, f), "*.cs", SearchOption.AllDirectories)
                    .Select(file => (Folder: f, File: file)))
                .AsParallel().Select(x => (x.Folder, Root: CSharpSyntaxTree.ParseText(File.ReadAllText(x.File)).GetRoot()))
                .ToList();
            // A type name declared in one folder of the project only (and not by the engine or the shared
            // library, whose types the client names too) says which folder a use reaches.
            var home = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (Type t in typeof(Velkars.Engine.Core.Log).Assembly.GetTypes().Concat(typeof(Velkars.Shared.App.Container).Assembly.GetTypes()))
                home[t.Name.Split('`')[0]] = null;
            foreach (var (folder, tree) in trees)
                foreach (var type in tree.DescendantNodes().OfType<BaseTypeDeclarationSyntax>())
                {
                    string name = type.Identifier.Text;
                    home[name] = home.TryGetValue(name, out string? seen) && seen != folder ? null : folder;
                }
            foreach (var (folder, tree) in trees)
                foreach (var name in tree.DescendantNodes().OfType<SimpleNameSyntax>())
                {
                    // Names after a dot are members or namespaces (obj.Camera, Engine.Platform), not the types they
                    // may share a name with.
                    if (name.Parent is MemberAccessExpressionSyntax access && access.Name == name
                        || name.Parent is QualifiedNameSyntax qualified && qualified.Right == name)
                        continue;
                    if (home.GetValueOrDefault(name.Identifier.Text) is { } other && other != folder)
                        found.Add($"{project}: {folder} → {other}");
                }
        }
        var listed = FolderUses.SelectMany(p => p.Value.Select(pair => $"{p.Key}: {pair}")).ToHashSet(StringComparer.Ordinal);
        var fresh = found.Where(f => !listed.Contains(f)).ToList();
        Assert.True(fresh.Count == 0, "folder uses not listed:\n" + string.Join("\n", fresh));
    }

    /// <summary>The few files named after what their type does rather than after the type: file name → the type it holds.</summary>
    private static readonly Dictionary<string, string> FilesNamedForTheirFeature = new(StringComparer.Ordinal)
    {
        ["ShipWingMissiles"] = "ShipSpecialWeapon",
        ["VersionCheck"] = "VersionInspector",
        ["OfferElement"] = "UiSpecialOfferElement",
        ["OfferWindow"] = "MainMenuUiSpecialOfferBehaviour",
        ["EventStores"] = "SpecialStore",
        ["EventStoreWindow"] = "SpecialStoreView",
        ["EventStoreView"] = "EventSpecialStoreView",
        ["EventStoreLayout"] = "SpecialStoreLayout",
        ["EventStoreWidget"] = "SpecialStoreWidget",
    };

    /// <summary>
    /// Each client source file is named after the main type it holds (a partial part as `Type.Part.cs`), and any
    /// other type in it is a small companion: a type of 25 lines or more has a file of its own.
    /// </summary>
    [Fact]
    public void Each_client_file_is_named_after_its_type_and_holds_no_other_sizeable_type()
    {
        string src = SourceFolder();
        var misnamed = new List<string>();
        var crowded = new List<string>();
        foreach (var (project, _) in Projects)
            foreach (string file in Directory.EnumerateFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(src, file);
                if (rel.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    continue;
                var root = CSharpSyntaxTree.ParseText(File.ReadAllText(file)).GetCompilationUnitRoot();
                var members = root.Members.OfType<BaseNamespaceDeclarationSyntax>().SelectMany(n => n.Members).Concat(root.Members);
                var types = members.Select(m => m switch
                {
                    BaseTypeDeclarationSyntax t => (Name: t.Identifier.Text, Node: (SyntaxNode)t),
                    DelegateDeclarationSyntax d => (Name: d.Identifier.Text, Node: d),
                    _ => (Name: "", Node: m),
                }).Where(t => t.Name.Length > 0).ToList();
                if (types.Count == 0)
                    continue;
                string main = Path.GetFileName(file).Split('.')[0];
                main = FilesNamedForTheirFeature.GetValueOrDefault(main, main);
                if (types.All(t => t.Name != main))
                    misnamed.Add(rel);
                foreach (var (name, node) in types)
                {
                    var span = node.GetLocation().GetLineSpan();
                    if (name != main && span.EndLinePosition.Line - span.StartLinePosition.Line + 1 >= 25)
                        crowded.Add(rel + ": " + name);
                }
            }
        Assert.True(misnamed.Count == 0, "files named after none of their types: " + string.Join(", ", misnamed));
        Assert.True(crowded.Count == 0, "types of 25 lines or more sharing a file: " + string.Join(", ", crowded));
    }
}
