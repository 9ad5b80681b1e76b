namespace Kavir.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way: the features (race, garage, social, rewards, shell, timing) on the low folders
/// (core, content, platform, the widget kit, the account), and only the scenes' composition on the features. These
/// tests read the sources, so a `using` or a qualified name that puts a loop back fails here, naming the files.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Lazy<FolderGraph> Game = new(() => FolderGraph.Read(SourceRoot()));

    private static string SourceRoot()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Kavir.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        return Path.Combine(root, "src", "Kavir.Game");
    }

    private static string Explain(FolderGraph graph, IReadOnlyList<string> loop) =>
        string.Join(" -> ", loop) + ":\n" + string.Join("\n", loop.Zip(loop.Skip(1),
            (from, to) => $"  {from} -> {to}: {string.Join(", ", graph.FilesReaching(from, to))}"));

    [Fact]
    public void NoFolderOfTheGameReachesBackIntoItself()
    {
        var graph = Game.Value;
        Assert.Contains("Scenes", graph.Folders);
        Assert.NotEmpty(graph.Edges);   // the reader sees the references that are allowed
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "folder loops:\n" + string.Join("\n", cycles.Select(c => Explain(graph, c))));
    }

    [Fact]
    public void OnlyTheScenesCompositionUsesTheScenes()
    {
        var reaching = Game.Value.Edges.Where(e => e.To == "Scenes").Select(e => $"{e.File} ({e.From})").ToList();
        Assert.True(reaching.Count == 0, "these files reach into Kavir.Game.Scenes:\n" + string.Join("\n", reaching));
    }

    [Fact]
    public void EveryFileSitsInItsFoldersNamespace()
    {
        // A file whose namespace is another folder's uses that folder's types without a `using`, unseen.
        var misplaced = Game.Value.MisplacedFiles.Select(m => $"{m.File}: {m.Namespace} (folder {m.Folder})").ToList();
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }

    private const string Screen = "namespace Kavir.Game.Scenes;\npublic static class LoadingScreen { public const string Title = \"\"; }\n";

    private static FolderGraph Loader(string line) => FolderGraph.Of(new[]
    {
        ("Scenes/LoadingScreen.cs", Screen),
        ("Platform/SceneLoader.cs", line + "\nnamespace Kavir.Game.Platform;\npublic sealed class SceneLoader { }\n"),
    });

    [Theory]
    [InlineData("using Kavir.Game.Scenes;", true)]
    [InlineData("using Screen = Kavir.Game.Scenes.LoadingScreen;", true)]
    [InlineData("using static Kavir.Game.Scenes.LoadingScreen;", true)]
    [InlineData("class A { object s = global::Kavir.Game.Scenes.LoadingScreen.Title; }", true)]
    [InlineData("class A { object s = Scenes.LoadingScreen.Title; }", true)]          // from a sibling namespace
    [InlineData("class A { object s = Scenes . LoadingScreen.Title; }", true)]
    [InlineData("class A { object s = car.LoadingScreen; }", false)]                   // a member of the same name
    [InlineData("class A { object s = Scenes.Title; }", false)]                        // not a type of the folder
    [InlineData("// Scenes.LoadingScreen and Kavir.Game.Scenes make the screen", false)]
    [InlineData("/* using Kavir.Game.Scenes; */", false)]
    [InlineData("class A { string s = \"Kavir.Game.Scenes.LoadingScreen\"; }", false)]
    [InlineData("class A { string s = @\"a \"\" Kavir.Game.Scenes\"; }", false)]
    [InlineData("class A { string s = \"\"\"\n Kavir.Game.Scenes \"\n\"\"\"; }", false)]
    [InlineData("class A { char q = '\"'; object s = Scenes.LoadingScreen.Title; }", true)]   // a quote in a char ends no string
    public void EveryWayOfNamingAnotherFolderIsSeenAndTextIsNot(string line, bool reaches)
    {
        Assert.Equal(reaches, Loader(line).FilesReaching("Platform", "Scenes").Any());
    }

    [Fact]
    public void ALoopPutBackIsFoundWithItsPathAndFiles()
    {
        var graph = FolderGraph.Of(new[]
        {
            ("Scenes/LoadingScreen.cs", "using Kavir.Game.Platform;\n" + Screen),
            ("Platform/SceneLoader.cs", "namespace Kavir.Game.Platform;\nclass SceneLoader { object s = Scenes.LoadingScreen.Title; }\n"),
            ("Core/Popup.cs", "using Kavir.Game.Account;\nnamespace Kavir.Game.Core;\nclass Popup : ITEMAR { }\n"),
            ("Account/ITEMAR.cs", "using Kavir.Game.Social;\nnamespace Kavir.Game.Account;\nclass ITEMAR { }\n"),
            ("Social/ListReply.cs", "namespace Kavir.Game.Social;\nclass ListReply { object p = Core.Popup.X; }\n"),
            ("Race/Track.cs", "using Kavir.Game.Core;\nnamespace Kavir.Game.Race;\nclass Track { }\n"),   // reaches a loop, is in none
        });

        var cycles = graph.Cycles();
        Assert.Equal(2, cycles.Count);
        Assert.Equal(new[] { "Platform", "Scenes", "Platform" }, cycles[0]);
        Assert.Equal(new[] { "Account", "Social", "Core", "Account" }, cycles[1]);
        Assert.Equal(new[] { "Platform/SceneLoader.cs" }, graph.FilesReaching("Platform", "Scenes"));
    }

    [Fact]
    public void AFileInAnotherFoldersNamespaceIsCaught()
    {
        var graph = FolderGraph.Of(new[]
        {
            ("Social/Panels/GiftCodePanel.cs", "namespace Kavir.Game.Scenes;\nclass GiftCodePanel { }\n"),
            ("Garage/Customizations/PartItem.cs", "namespace Kavir.Game.Garage.Customizations;\nclass PartItem { }\n"),
        });
        var misplaced = Assert.Single(graph.MisplacedFiles);
        Assert.Equal(("Social/Panels/GiftCodePanel.cs", "Kavir.Game.Scenes"), (misplaced.File, misplaced.Namespace));
    }

    [Fact]
    public void TheRealSourcesFailWhenAFeatureReachesIntoTheScenesAgain()
    {
        // The game's own sources with one line put back: the loader calling the scenes' loading screen.
        var root = SourceRoot();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/") && !f.StartsWith("bin/"))
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))))
            .Append(("Platform/ScreenBack.cs", "namespace Kavir.Game.Platform;\nstatic class ScreenBack { static object Make(Kavir.Engine.GameRuntime r) => Scenes.LoadingScreen.Create(r); }\n"));

        var graph = FolderGraph.Of(files);
        Assert.Equal(new[] { "Platform/ScreenBack.cs" }, graph.FilesReaching("Platform", "Scenes"));
        Assert.Contains(graph.Cycles(), c => c.Contains("Platform") && c.Contains("Scenes"));
    }
}
