using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velkars.Tests;

/// <summary>
/// The client's folders fall in three groups that depend one way: core ← battle ← meta, with app/ and debug/ over
/// all. Each name in a core or battle file that means a type of a higher group is found by the compiler's own
/// binding of the source, so a new reference the wrong way fails here; the battle reaches the menu side only
/// through the hooks in the core that app/ fills at start-up.
/// </summary>
public class ClientGroupsTests
{
    private enum Group { Core, Battle, Meta, Top }

    private static readonly Dictionary<string, Group> Folders = new(StringComparer.Ordinal)
    {
        ["common"] = Group.Core, ["ui"] = Group.Core, ["sync"] = Group.Core, ["graphics"] = Group.Core,
        ["catalogue"] = Group.Core, ["links"] = Group.Core,
        ["vehicles"] = Group.Battle, ["weapons"] = Group.Battle, ["bots"] = Group.Battle, ["battle"] = Group.Battle,
        ["hud"] = Group.Battle, ["content"] = Group.Battle, ["missions"] = Group.Battle,
        ["menu"] = Group.Meta, ["store"] = Group.Meta, ["progression"] = Group.Meta, ["services"] = Group.Meta,
        ["chat"] = Group.Meta,
        ["app"] = Group.Top, ["debug"] = Group.Top,
    };

    private static string ClientFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velkars.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Velkars");
    }

    private static string TopFolder(string client, string file)
    {
        string rel = Path.GetRelativePath(client, file).Replace('\\', '/');
        int slash = rel.IndexOf('/');
        return slash < 0 ? "" : rel[..slash];
    }

    [Fact]
    public void Every_client_folder_is_in_a_group()
    {
        string client = ClientFolder();
        var unknown = Directory.EnumerateDirectories(client).Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj") && !Folders.ContainsKey(n!)).ToList();
        Assert.True(unknown.Count == 0, "folders in no group: " + string.Join(", ", unknown));
    }

    [Fact]
    public void Core_and_battle_never_name_a_type_of_a_higher_group()
    {
        string client = ClientFolder();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var files = Directory.EnumerateFiles(client, "*.cs", SearchOption.AllDirectories)
            .Where(f => Folders.ContainsKey(TopFolder(client, f))).ToList();
        var trees = files.AsParallel().Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.IO; global using System.Collections.Generic; global using System.Linq;" +
            " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse, "usings.cs"));
        Group GroupOf(SyntaxTree tree) =>
            Folders.TryGetValue(TopFolder(client, tree.FilePath), out Group g) ? g : Group.Top;

        // The names a lower group must not use: every type declared in a higher one.
        var highest = new Dictionary<string, Group>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in trees)
        {
            Group g = GroupOf(tree);
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                SyntaxToken? id = node switch
                {
                    BaseTypeDeclarationSyntax t => t.Identifier,
                    DelegateDeclarationSyntax d => d.Identifier,
                    _ => null,
                };
                if (id is { } token && (!highest.TryGetValue(token.Text, out Group seen) || g > seen))
                    highest[token.Text] = g;
            }
        }

        string own = Path.GetFileName(typeof(Velkars.App.MetaLinks).Assembly.Location);
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(p => Path.GetFileName(p) != own && !Path.GetFileName(p).StartsWith("Velkars.Tests", StringComparison.Ordinal))
            .GroupBy(Path.GetFileName).Select(g => MetadataReference.CreateFromFile(g.First()));
        var compilation = CSharpCompilation.Create("Client", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));

        var found = new ConcurrentBag<string>();
        Parallel.ForEach(compilation.SyntaxTrees, tree =>
        {
            Group from = GroupOf(tree);
            if (from >= Group.Meta)
                return;
            var candidates = tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>()
                .Where(n => highest.TryGetValue(n.Identifier.Text, out Group g) && g > from).ToList();
            if (candidates.Count == 0)
                return;
            SemanticModel model = compilation.GetSemanticModel(tree);
            string file = Path.GetRelativePath(client, tree.FilePath).Replace('\\', '/');
            foreach (SimpleNameSyntax name in candidates)
            {
                ISymbol? symbol = model.GetSymbolInfo(name).Symbol;
                INamedTypeSymbol? type = symbol as INamedTypeSymbol
                    ?? (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor ? ctor.ContainingType : null);
                if (type == null)
                    continue;
                while (type.ContainingType != null)
                    type = type.ContainingType;
                SyntaxTree? home = type.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree;
                if (home == null || GroupOf(home) <= from)
                    continue;
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                found.Add($"{file}:{line}: {type.Name} ({GroupOf(home)} folder {TopFolder(client, home.FilePath)}/)");
            }
        });
        Assert.True(found.IsEmpty,
            $"{found.Count} references from a lower group to a higher one (reach the higher one through a hook in the core set by app/):\n"
            + string.Join("\n", found.OrderBy(f => f, StringComparer.Ordinal)));
    }
}
