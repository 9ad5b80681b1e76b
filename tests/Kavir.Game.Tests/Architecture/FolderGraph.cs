using System.Text.RegularExpressions;

namespace Kavir.Game.Tests.Architecture;

/// <summary>
/// Which top folders of the game's sources reach into which, read from the sources themselves: `using` lines,
/// aliases, `global::` and fully qualified names (`Kavir.Game.Scenes.LoadingScreen`), and names qualified from a
/// sibling namespace (`Scenes.LoadingScreen` written inside `Kavir.Game.Platform`). Comments and string literals
/// are skipped, so a word in a text or a note is no dependency.
/// </summary>
public sealed class FolderGraph
{
    public const string Root = "Kavir.Game";

    /// <summary>One file's reach into another folder.</summary>
    public sealed record Edge(string From, string To, string File);

    /// <summary>A file whose namespace is not its folder's: its references to that namespace would go unseen.</summary>
    public sealed record Misplaced(string File, string Folder, string Namespace);

    public IReadOnlyList<Edge> Edges { get; }
    public IReadOnlyList<Misplaced> MisplacedFiles { get; }
    public IReadOnlySet<string> Folders { get; }

    private FolderGraph(IReadOnlyList<Edge> edges, IReadOnlyList<Misplaced> misplaced, IReadOnlySet<string> folders)
    {
        Edges = edges;
        MisplacedFiles = misplaced;
        Folders = folders;
    }

    /// <summary>The graph of the game's sources under <paramref name="sourceRoot"/> (src/Kavir.Game).</summary>
    public static FolderGraph Read(string sourceRoot) =>
        Of(Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(sourceRoot, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/") && !f.StartsWith("bin/"))
            .Select(f => (f, File.ReadAllText(Path.Combine(sourceRoot, f)))));

    /// <summary>The graph of the given files: paths relative to the game's source root, and their text.</summary>
    public static FolderGraph Of(IEnumerable<(string Path, string Text)> files)
    {
        var parsed = files
            .Where(f => f.Path.Contains('/'))   // files at the root (none today) belong to no folder
            .Select(f => (f.Path, Folder: f.Path[..f.Path.IndexOf('/')], Code: Code(f.Text)))
            .ToList();
        var folders = parsed.Select(f => f.Folder).ToHashSet();

        // The types each folder declares, to tell `Scenes.LoadingScreen` from a member access such as `car.Transform`.
        var declared = folders.ToDictionary(f => f, _ => new HashSet<string>());
        foreach (var (_, folder, code) in parsed)
            foreach (Match m in TypeDeclaration.Matches(code))
                declared[folder].Add(m.Groups[1].Value);

        var edges = new List<Edge>();
        var misplaced = new List<Misplaced>();
        foreach (var (path, folder, code) in parsed)
        {
            var ns = NamespaceDeclaration.Match(code) is { Success: true } n ? n.Groups[1].Value : "";
            if (ns != Root + "." + folder && !ns.StartsWith(Root + "." + folder + "."))
                misplaced.Add(new Misplaced(path, folder, ns));

            var reached = new HashSet<string>();
            foreach (Match m in Qualified.Matches(code)) reached.Add(m.Groups[1].Value);
            foreach (Match m in SiblingQualified.Matches(code))
                if (declared.TryGetValue(m.Groups[1].Value, out var types) && types.Contains(m.Groups[2].Value))
                    reached.Add(m.Groups[1].Value);
            foreach (var to in reached)
                if (to != folder && folders.Contains(to)) edges.Add(new Edge(folder, to, path));
        }
        return new FolderGraph(edges, misplaced, folders);
    }

    /// <summary>The files of <paramref name="from"/> that reach into <paramref name="to"/>.</summary>
    public IEnumerable<string> FilesReaching(string from, string to) =>
        Edges.Where(e => e.From == from && e.To == to).Select(e => e.File);

    /// <summary>
    /// Loops of folders, each as the folders in order (the first repeated at the end): the shortest loop through
    /// each folder that lies on one and that no loop found before passes through; shortest first. None when the
    /// folders depend one way.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var next = Folders.ToDictionary(f => f, f => Edges.Where(e => e.From == f).Select(e => e.To).Distinct().Order().ToList());
        var cycles = new List<IReadOnlyList<string>>();
        var covered = new HashSet<string>();
        foreach (var start in Folders.Order())
        {
            if (covered.Contains(start)) continue;
            // The shortest way back to the start, found breadth first.
            var cameFrom = new Dictionary<string, string>();
            var queue = new Queue<string>(new[] { start });
            List<string>? loop = null;
            while (queue.Count > 0 && loop is null)
            {
                var at = queue.Dequeue();
                foreach (var to in next[at])
                {
                    if (to == start)
                    {
                        loop = new List<string> { start };
                        for (var back = at; back != start; back = cameFrom[back]) loop.Insert(1, back);
                        loop.Add(start);
                        break;
                    }
                    if (cameFrom.TryAdd(to, at)) queue.Enqueue(to);
                }
            }
            if (loop is null) continue;
            covered.UnionWith(loop);
            cycles.Add(loop);
        }
        return cycles.OrderBy(c => c.Count).ToList();
    }

    private static readonly Regex TypeDeclaration = new(@"\b(?:class|record|struct|interface|enum|delegate\s+[\w<>\[\],.?]+)\s+(\w+)");
    private static readonly Regex NamespaceDeclaration = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
    private static readonly Regex Qualified = new(@"\bKavir\.Game\.(\w+)");
    private static readonly Regex SiblingQualified = new(@"(?<![\w.])(\w+)\s*\.\s*(\w+)");

    /// <summary>The text with comments and string and character literals blanked out.</summary>
    public static string Code(string text)
    {
        var code = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char d = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && d == '/') { while (i < text.Length && text[i] != '\n') i++; continue; }
            if (c == '/' && d == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 2;
                code.Append(' ');
                continue;
            }
            if (c == '"' || c == '\'' || ((c == '@' || c == '$') && (d == '"' || d == '@' || d == '$')))
            {
                i = SkipLiteral(text, i);
                code.Append("\"\"");
                continue;
            }
            code.Append(c);
            i++;
        }
        return code.ToString();
    }

    /// <summary>The index after the literal that starts at <paramref name="i"/>: "..", '..', @"..", $"..", """..""".</summary>
    private static int SkipLiteral(string text, int i)
    {
        bool verbatim = false;
        while (text[i] == '@' || text[i] == '$')
        {
            verbatim |= text[i] == '@';
            i++;
        }
        char quote = text[i];
        int quotes = 0;
        while (i + quotes < text.Length && text[i + quotes] == quote) quotes++;
        if (quote == '"' && quotes >= 3)
        {
            // A raw string: it ends at the same run of quotes.
            int end = text.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return end < 0 ? text.Length : end + quotes;
        }
        if (quote == '"' && quotes == 2) return i + 2;   // ""
        i++;
        while (i < text.Length)
        {
            if (verbatim && text[i] == '"')
            {
                if (i + 1 < text.Length && text[i + 1] == '"') { i += 2; continue; }
                return i + 1;
            }
            if (!verbatim && text[i] == '\\') { i += 2; continue; }
            if (text[i] == quote) return i + 1;
            if (!verbatim && text[i] == '\n') return i;   // an unclosed literal ends at its line
            i++;
        }
        return i;
    }
}
