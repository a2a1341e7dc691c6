/*
 * Breaks the shipped assets one file at a time in a temporary copy and starts a game on each
 * result. The constructor makes the copy, and xUnit builds a new instance for each theory case, so
 * each mutation begins with intact files. The test writes a broken version, runs Try and puts the
 * original bytes back before going on. Try returns null for an acceptable outcome or a text saying
 * what went wrong; the texts are collected, so one run reports the failing files together.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// Every asset file the game ships, broken in the ways a hand edit, a bad tool or a bad disk breaks files: each
/// start either stops with one line that names the broken file, or loads and plays a while with nothing failing.
/// </summary>
public sealed partial class HostileAssetTests : IDisposable
{
    /// <summary>
    /// 480 steps for each broken file that still loads, so a higher number is paid many times over
    /// in one theory case.
    /// </summary>
    private const int PlayFrames = 60 * 8;

    private readonly ITestOutputHelper _output;
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-hostile-").FullName;

    public HostileAssetTests(ITestOutputHelper output)
    {
        _output = output;
        Copy(Path.Combine(AppContext.BaseDirectory, "assets"), _root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>The mutations by name: what they do to a file's bytes, and which files they apply to.</summary>
    private static readonly Dictionary<string, (string[] Kinds, Func<byte[], IEnumerable<byte[]?>> Mutate)> Mutations = new()
    {
        ["truncated"] = (["json", "mat", "obj", "txt", "wav", "png", "anim"], static b => One(b.Length < 2 ? null : b[..(b.Length / 2)])),
        ["garbage bytes"] = (["json", "mat", "obj", "txt", "wav", "png", "anim"], static b => One(Garbage(b.Length + 64))),
        ["empty"] = (["json", "mat", "obj", "txt", "wav", "anim"], static _ => One([])),
        ["wrong types"] = (["json", "mat", "anim"], static b => One(Replace(b, FirstNumber(), "\"seven\"") ?? Replace(b, FirstString(), "7"))),
        ["unknown component"] = (["json"], static b => One(Replace(b, ComponentsOpen(), "\"components\": [{ \"type\": \"NoSuchComponent\" }, "))),
        ["unknown field"] = (["json", "mat", "anim"], static b => One(Replace(b, RootOpen(), "{ \"noSuchField\": 1, "))),
        ["missing child"] = (["json"], static b => WithoutChildren(b)),
        ["path leaving the assets"] = (["json"], static b => One(Replace(b, AssetPath(), "\"../../../../etc/passwd\""))),
        ["absolute path"] = (["json"], static b => One(Replace(b, AssetPath(), "\"/etc/passwd\""))),
        ["number not finite"] = (["json", "mat", "obj", "anim"], static b => One(Replace(b, FirstNumber(), "1e39"))),
        ["number huge"] = (["json", "mat", "obj", "anim"], static b => One(Replace(b, FirstNumber(), "3e38"))),
        ["deep nesting"] = (["json"], static b => One(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{ \"children\": [", 400)) + "{}" + string.Concat(Enumerable.Repeat("] }", 400))))),
        ["huge string"] = (["json", "mat", "txt", "anim"], static b => One(Replace(b, FirstString(), "\"" + new string('W', 4 << 20) + "\"") ?? [.. b, .. Encoding.UTF8.GetBytes(new string('W', 4 << 20))])),
    };

    public static TheoryData<string> MutationNames => [.. Mutations.Keys];

    [Theory]
    [MemberData(nameof(MutationNames))]
    public void Each_shipped_file_so_broken_stops_the_start_with_one_line_naming_it_or_loads_and_plays(string mutation)
    {
        var (kinds, mutate) = Mutations[mutation];
        var faults = new List<string>();
        // Listed before the first write, and in ordinal order so that failures come out in the
        // same order on each run.
        var files = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories)
            .Where(f => kinds.Contains(Path.GetExtension(f).TrimStart('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
        var tried = 0;
        foreach (var file in files)
        {
            var original = File.ReadAllBytes(file);
            foreach (var broken in mutate(original))
            {
                // Null means the mutation found nothing to change in this file. It is skipped
                // before the count, so tried holds real starts.
                if (broken is null)
                {
                    continue;
                }
                tried++;
                File.WriteAllBytes(file, broken);
                try
                {
                    if (Try(file) is { } fault)
                    {
                        faults.Add($"{Path.GetRelativePath(_root, file)}: {fault}");
                    }
                }
                finally
                {
                    // Runs even if Try throws. Without it the next start would meet two broken
                    // files, and the line might name the wrong one.
                    File.WriteAllBytes(file, original);
                }
            }
        }
        // Written out in full first, since the assertion's message may shorten a long list.
        foreach (var f in faults)
        {
            _output.WriteLine(f);
        }
        // Guards against a pass on nothing: a file kind or pattern that matches no asset would
        // also leave faults empty.
        Assert.True(tried > 0);
        Assert.Empty(faults);
    }

    // Starts a game on the assets as they are now; returns what went wrong for the player, or null.
    private string? Try(string brokenFile)
    {
        var run = new GameRun(assetsRoot: _root, boot: false);
        var logged = new List<string>();
        run.World.Log.Sink = (_, line) => logged.Add(line);
        string? line;
        try
        {
            line = Launcher.Boot(run.World);
        }
        catch (Exception e)
        {
            // Boot should hand a broken asset back as its returned line, so an exception that gets
            // out of it is a fault whatever its type.
            return $"start-up threw {e.GetType().Name}: {e.Message}";
        }
        if (line is not null)
        {
            // A piece placed in a level may be reported where it is placed (the level file and the object's path).
            var name = Path.GetRelativePath(_root, brokenFile);
            // Names are compared without their extension: a broken Prefabs/Track/Coin.json is
            // named by "Prefabs/Track/Coin", or by the path of a file that nests it.
            var named = Users(name).Prepend(name).Any(f => line.Contains(Path.ChangeExtension(f, null), StringComparison.Ordinal));
            if (line.Contains('\n') || !named)
            {
                return $"the start-up line does not name the file on one line: {line}";
            }
            return null;
        }
        // Installed after the boot and before the steps, so that the game is played without input.
        AutoPlayer.Install(run.World);
        try
        {
            run.Host.Step(PlayFrames);
        }
        catch (Exception e)
        {
            return $"play threw {e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n')[0].Trim()}";
        }
        // The world can record a fault without throwing, so steps that return normally are not
        // proof enough. The message takes the first log line holding "failed", cut at its first
        // line break.
        if (run.World.Faults.Count > 0)
        {
            return $"loaded, but play failed: {logged.FirstOrDefault(static l => l.Contains("failed", StringComparison.Ordinal))?.Split('\n')[0]}";
        }
        return null;
    }

    // The template files that nest the one at resource file <paramref name="name"/>.
    private IEnumerable<string> Users(string name)
    {
        // The closing quote keeps a longer name out: "Prefabs/Levels/Level2" does not match
        // "Prefabs/Levels/Level20".
        var path = "\"" + Path.ChangeExtension(name, null) + "\"";
        // Goes one level up: a file that nests one of these users is not itself returned.
        return Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains(path, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(_root, f));
    }

    private static byte[] Garbage(int n)
    {
        // Seeded with the length, so a file of the same size gets the same bytes on each run and a
        // failure can be repeated.
        var random = new Random(n);
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Swaps the first match and leaves the rest of the text as it is; null when nothing matches.
    /// "wrong types" uses that null to fall back from a number to a string, and the test loop uses
    /// it to skip the file.
    /// </summary>
    private static byte[]? Replace(byte[] bytes, Regex pattern, string with)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var m = pattern.Match(text);
        return m.Success ? Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, m.Index), with, text.AsSpan(m.Index + m.Length))) : null;
    }

    private static IEnumerable<byte[]?> One(byte[]? b) => [b];

    // The file without one of its children, for up to twelve children spread over the file: the game finds many by name.
    private static IEnumerable<byte[]?> WithoutChildren(byte[] bytes)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            // A file that does not parse gives no variants, so the caller neither starts a game on
            // it nor counts it.
            yield break;
        }
        var places = new List<(JsonArray Children, int Index)>();
        Gather(root, places);
        // Integer division, raised to at least 1 because a step of 0 would never end the loop. 5
        // places give step 1 and five variants; 30 places give step 2 and fifteen.
        var step = Math.Max(1, places.Count / 12);
        for (var i = 0; i < places.Count; i += step)
        {
            // Each variant starts from a new copy, so removals do not add up. Gather walks the
            // copy in the same order as the root, which makes index i the same child in both
            // lists.
            var copy = JsonNode.Parse(root!.ToJsonString())!;
            var again = new List<(JsonArray Children, int Index)>();
            Gather(copy, again);
            again[i].Children.RemoveAt(again[i].Index);
            yield return Encoding.UTF8.GetBytes(copy.ToJsonString());
        }

        static void Gather(JsonNode? node, List<(JsonArray, int)> into)
        {
            if (node is JsonObject o)
            {
                foreach (var (key, value) in o)
                {
                    if (key == "children" && value is JsonArray kids)
                    {
                        for (var k = 0; k < kids.Count; k++)
                        {
                            // A child is listed by its array and index before the walk below goes
                            // into it, so children at each depth become candidates for removal.
                            into.Add((kids, k));
                        }
                    }
                    Gather(value, into);
                }
            }
            else if (node is JsonArray a)
            {
                foreach (var item in a)
                {
                    Gather(item, into);
                }
            }
        }
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// The lookarounds refuse digits that touch a letter, a dot or a quote: in "Level2": 0.75 the 2
    /// is passed over and 0.75 is taken whole. The mutations put 1e39 here, past the largest float
    /// of about 3.4e38, and 3e38, just under it.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.""])-?\d+(\.\d+)?([eE][-+]?\d+)?(?![\w.""])")]
    private static partial Regex FirstNumber();

    /// <summary>
    /// The lookahead wants a comma or a closing bracket next, so a property name, which a colon
    /// follows, is passed over: {"name": "Coin"} gives "Coin". Strings with a backslash do not
    /// match.
    /// </summary>
    [GeneratedRegex(@"""[^""\\]*""(?=\s*[,}\]])")]
    private static partial Regex FirstString();

    /// <summary>
    /// The match ends with the opening bracket, so the text put in its place sets the unknown
    /// component ahead of the existing ones.
    /// </summary>
    [GeneratedRegex(@"""components""\s*:\s*\[")]
    private static partial Regex ComponentsOpen();

    /// <summary>
    /// Lets // comment lines stand before the root brace. They belong to the match, so the
    /// replacement drops them along with the brace.
    /// </summary>
    [GeneratedRegex(@"^(\s*//[^\n]*\n)*\s*\{")]
    private static partial Regex RootOpen();

    /// <summary>
    /// A string counts as an asset path when it starts with one of these folders. A new asset
    /// folder has to be added here before the two path mutations can reach its references.
    /// </summary>
    [GeneratedRegex(@"""(Prefabs|Materials|Meshes|Sounds|Canvas|Util|Fonts|Animations)/[^""]*""")]
    private static partial Regex AssetPath();
}
