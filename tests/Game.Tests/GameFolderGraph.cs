using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Quenzar.SourceGenerators;

namespace Game.Tests.Layering;

/// <summary>
/// Compiles the game layer's sources and finds, for every folder, the other folders whose types its code
/// names: a type, a member of it or an extension method, resolved by the compiler, so namespaces and
/// same-named types in two folders are told apart.
/// </summary>
internal static class GameFolderGraph
{
    /// <summary>The folder of its own that sits inside another (the layout tool inside the scene components).</summary>
    private const string NestedFolder = "scene/layout";

    // The implicit usings of the SDK; the generated regular expressions have no generator here (CS8795).
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private const string MissingGeneratedPart = "CS8795";

    /// <summary>Each dependency between two folders, with the types of the used folder that its code names.</summary>
    public static IReadOnlyDictionary<(string From, string To), SortedSet<string>> Compute(string gameSource)
    {
        var compilation = Compile(gameSource);
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != MissingGeneratedPart)
            .Select(d => d.ToString())
            .ToList();
        Assert.True(errors.Count == 0, "The game layer does not compile on its own here:\n" + string.Join("\n", errors.Take(20)));

        var edges = new Dictionary<(string From, string To), SortedSet<string>>();
        foreach (var tree in compilation.SyntaxTrees.Where(t => IsSource(gameSource, t.FilePath)))
        {
            var from = FolderOf(gameSource, tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (UsedType(model, name) is not { } type)
                {
                    continue;
                }

                foreach (var to in DeclaringFolders(gameSource, type).Where(to => to != from))
                {
                    var types = edges.TryGetValue((from, to), out var known) ? known : edges[(from, to)] = new(StringComparer.Ordinal);
                    types.Add(type.Name);
                }
            }
        }

        return edges;
    }

    public static string FolderOf(string gameSource, string path)
    {
        var relative = Path.GetRelativePath(gameSource, path).Replace('\\', '/');
        return relative.StartsWith(NestedFolder + "/", StringComparison.Ordinal) ? NestedFolder : relative[..relative.IndexOf('/')];
    }

    // The type a name stands for, or the type whose member (or extension method) it is.
    private static INamedTypeSymbol? UsedType(SemanticModel model, SimpleNameSyntax name)
    {
        var info = model.GetSymbolInfo(name);
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        return (symbol as INamedTypeSymbol ?? symbol?.ContainingType)?.OriginalDefinition;
    }

    private static IEnumerable<string> DeclaringFolders(string gameSource, INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences
            .Select(reference => reference.SyntaxTree.FilePath)
            .Where(path => IsSource(gameSource, path))
            .Select(path => FolderOf(gameSource, path));

    // A file of the folder, not the implicit usings or what the generator wrote for it.
    private static bool IsSource(string gameSource, string path) =>
        Path.IsPathRooted(path) && !Path.GetRelativePath(gameSource, path).StartsWith("..", StringComparison.Ordinal);

    private static CSharpCompilation Compile(string gameSource)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["RELEASE", "NET", "NET10_0", "NET10_0_OR_GREATER"]);
        var trees = Directory.EnumerateFiles(gameSource, "*.cs", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(gameSource, path))
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), options, path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options));

        // Named as the game assembly, so the ground's internals that it may see stay visible.
        var compilation = CSharpCompilation.Create(
            "Quenzar.Game",
            trees,
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));

        // The members the game's own generator writes are part of the layer, as in the build.
        CSharpGeneratorDriver.Create([new PreferencePropertiesGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        return (CSharpCompilation)generated;
    }

    private static bool IsBuildOutput(string gameSource, string path)
    {
        var top = Path.GetRelativePath(gameSource, path).Split(Path.DirectorySeparatorChar)[0];
        return top is "bin" or "obj";
    }

    // Everything this test process was started with, except the game assembly itself and the tests.
    private static IEnumerable<MetadataReference> References() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => Path.GetFileNameWithoutExtension(path) is not ("Quenzar.Game" or "Game.Tests"))
            .Select(path => MetadataReference.CreateFromFile(path));
}
