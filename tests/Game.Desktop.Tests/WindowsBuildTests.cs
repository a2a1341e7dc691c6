using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The Windows build, published from this tree for win-x64 and run under Wine: it prints its version, draws the main
/// menu where the layout puts it, keeps its record in the local application data folder, and replays a recording made
/// by the Linux build to the very same end state.
/// </summary>
public sealed class WindowsBuildTests(WindowsBuild build) : IClassFixture<WindowsBuild>
{
    private static readonly (byte R, byte G, byte B) Ink = (0x2B, 0x23, 0x40);
    private static readonly (byte R, byte G, byte B) Slate = (0x8D, 0xA2, 0xC4);
    private static readonly (byte R, byte G, byte B) White = (0xFF, 0xFF, 0xFF);

    [WineFact]
    public void The_exe_prints_its_version_and_draws_the_main_menu_with_its_record_in_app_data()
    {
        var (code, output) = build.Run(null, "--version");
        Assert.True(code == 0, $"--version under Wine exited {code}: {output}");
        Assert.Contains($"{Launcher.Product.Id} {GameReplay.Version}", output.Split('\n').Select(static l => l.Trim()));

        const int width = 540, height = 960;
        var png = Path.Combine(build.Folder, "menu.png");
        using (var display = VirtualDisplay.StartPrivate())
        {
            (code, output) = build.Run(display.Name, "--frames", "90", "--screenshot", WindowsBuild.WinPath(png),
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        }
        Assert.True(code == 0, $"the menu screenshot under Wine exited {code}: {output}");

        // Where the parts are: the same menu laid out by the Linux build with no window.
        var (placed, places) = GameWindowChild.Run("", "menu-places", width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.True(placed == 0, $"menu layout child failed ({placed}): {places}");
        var rects = places.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(static l => l.Trim().Split(' '))
            .Where(static p => p.Length == 5 && p[0].Contains('/', StringComparison.Ordinal))
            .ToDictionary(static p => p[0], static p => p[1..].Select(static v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        var img = PngImage.Load(png);
        Assert.Equal((width, height), (img.Width, img.Height));
        foreach (var (part, fx, fy, expected, tolerance) in new[]
        {
            ("SafeArea/LevelsSection/LevelBox2", 0.25f, 0.55f, Slate, 24),
            ("SafeArea/CollectibleSection/CollectibleBG", 0.5f, 0.5f, Ink, 24),
            // At its left head, which the finger's sway (85 either side of the middle) never covers, whenever the shot falls.
            ("SafeArea/ControllerSection/Arrow", 0.06f, 0.5f, White, 40),
        })
        {
            var r = rects[part];
            var (x, y) = ((int)(r[0] + (r[2] * fx)), (int)(r[1] + (r[3] * fy)));
            var p = img[x, y];
            var near = Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
            Assert.True(near, $"{part} at ({x}, {y}) under Wine: expected about {expected}, got ({p.R}, {p.G}, {p.B})");
        }

        var users = Path.Combine(build.Prefix, "drive_c", "users");
        var record = Directory.EnumerateFiles(users, "settings.json", SearchOption.AllDirectories)
            .FirstOrDefault(static f => f.Replace('\\', '/').EndsWith("/AppData/Local/SnakeFlip/settings.json", StringComparison.Ordinal));
        Assert.True(record is not null, $"no record under {users}/*/AppData/Local/SnakeFlip");
    }

    [WineFact]
    public void A_start_up_trouble_of_the_exe_started_from_the_desktop_shows_in_a_message_box_and_in_the_start_up_log()
    {
        // Started as from the desktop (no console, so no standard error): an unusable data folder must still be seen.
        var blocker = Path.Combine(build.Folder, "a-file");
        File.WriteAllText(blocker, "");
        var folder = WindowsBuild.WinPath(Path.Combine(blocker, "data"));
        string? box = null;
        using (var display = VirtualDisplay.StartPrivate())
        {
            var (code, output) = build.Wine(display.Name, "start", "/unix", build.Exe, "--data-dir", folder);
            Assert.True(code == 0, $"wine start exited {code}: {output}");
            // The box waits for its OK; look for it among the display's windows for up to two minutes (a fresh prefix boots first).
            for (var i = 0; i < 240 && box is null; i++)
            {
                Thread.Sleep(500);
                box = WindowsBuild.Windows(display.Name).FirstOrDefault(static w => w.Contains("\"SnakeFlip\": (\"snakeflip.exe\"", StringComparison.Ordinal));
            }
            build.StopWine();
        }
        Assert.True(box is not null, "no message box titled SnakeFlip appeared");
        var early = Directory.EnumerateFiles(Path.Combine(build.Prefix, "drive_c", "users"), "snakeflip-startup.log", SearchOption.AllDirectories).SingleOrDefault();
        Assert.True(early is not null, "no start-up log in the prefix's temp folder");
        Assert.Contains($"cannot use the data folder {folder}", File.ReadAllText(early));
    }

    [WineFact]
    public void A_recording_made_by_the_Linux_build_replays_to_the_same_end_state_object_for_object()
    {
        // An autoplayed level and a half: level 1 won, level 2 under way.
        var recording = Path.Combine(build.Folder, "run.rec");
        var linuxDump = Path.Combine(build.Folder, "linux.json");
        var (code, output) = GameWindowChild.Run("", "launch", "--headless", "--autoplay", "--seed", "7", "--frames", "2700",
            "--record", recording, "--dump", linuxDump, "--data-dir", Path.Combine(build.Folder, "linux-data"));
        Assert.True(code == 0, $"the Linux recording exited {code}: {output}");

        var windowsDump = Path.Combine(build.Folder, "windows.json");
        (code, output) = build.Run(null, "--headless", "--replay", WindowsBuild.WinPath(recording), "--dump", WindowsBuild.WinPath(windowsDump),
            "--data-dir", WindowsBuild.WinPath(Path.Combine(build.Folder, "windows-data")));
        Assert.True(code == 0, $"the replay under Wine exited {code}: {output}");

        var linuxText = File.ReadAllText(linuxDump);
        var windowsText = File.ReadAllText(windowsDump);
        var linux = JsonNode.Parse(linuxText)!;
        var windows = JsonNode.Parse(windowsText)!;
        Assert.Equal(1, (int)linux["record"]!["win_count"]!);
        Assert.Equal((2, "InGame"), ((int)linux["session"]!["level"]!, (string)linux["session"]!["state"]!));

        var a = linux["objects"]!.AsArray();
        var b = windows["objects"]!.AsArray();
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            Assert.True(JsonNode.DeepEquals(a[i], b[i]), $"object {i} differs: Linux {a[i]!.ToJsonString()}, Windows {b[i]!.ToJsonString()}");
        }
        Assert.Equal(a.Count, b.Count);
        foreach (var key in new[] { "frame", "gameTime", "session", "record" })
        {
            Assert.True(JsonNode.DeepEquals(linux[key], windows[key]), $"'{key}' differs: Linux {linux[key]?.ToJsonString()}, Windows {windows[key]?.ToJsonString()}");
        }
        Assert.Equal(linuxText.ReplaceLineEndings("\n"), windowsText.ReplaceLineEndings("\n"));
    }
}

/// <summary>A test that needs Wine: skipped, saying why, only when Wine cannot start at all here.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (WindowsBuild.WineProblem is { } problem)
        {
            Skip = $"Wine cannot run here ({problem}): the Windows build is not checked; bash .ci/deps installs Wine.";
        }
    }
}

/// <summary>The win-x64 publish of the game from this tree, in a folder of its own with its own Wine prefix, removed after.</summary>
public sealed class WindowsBuild : IDisposable
{
    private static readonly Lazy<string?> Problem = new(ProbeWine);
    private readonly string? _publishFailure;

    public WindowsBuild()
    {
        Folder = Directory.CreateTempSubdirectory("snakeflip-wine-").FullName;
        Prefix = Path.Combine(Folder, "prefix");
        if (WineProblem is not null)
        {
            return;
        }
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "SnakeFlip.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("SnakeFlip.slnx not found above the test output");
        }
        var (code, output) = Exec("dotnet", TimeSpan.FromMinutes(10), null,
            "publish", Path.Combine(root, "src", "Game.Desktop"), "-c", "Release", "-r", "win-x64", "-o", Path.Combine(Folder, "publish"), "-nologo");
        _publishFailure = code == 0 ? null : $"dotnet publish -r win-x64 exited {code}: {output}";
    }

    /// <summary>Why Wine cannot run here, or null when it can.</summary>
    public static string? WineProblem => Problem.Value;

    public string Folder { get; }

    public string Prefix { get; }

    /// <summary>A path of this machine as Wine's programs see it (its Z: drive is the root).</summary>
    public static string WinPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>The published exe.</summary>
    public string Exe => Path.Combine(Folder, "publish", "SnakeFlip.exe");

    /// <summary>Runs the published exe under Wine with <paramref name="args"/>, on <paramref name="display"/> if any.</summary>
    public (int ExitCode, string Output) Run(string? display, params string[] args) => Wine(display, [Exe, .. args]);

    /// <summary>Runs Wine itself with <paramref name="args"/> (its own programs, such as "start").</summary>
    public (int ExitCode, string Output) Wine(string? display, params string[] args)
    {
        Assert.True(_publishFailure is null, _publishFailure);
        return Exec("wine", TimeSpan.FromMinutes(3), display, args);
    }

    /// <summary>Ends every program of the prefix (a message box waiting for its OK among them).</summary>
    public void StopWine() => Exec("wineserver", TimeSpan.FromSeconds(30), null, "-k");

    /// <summary>The windows on <paramref name="display"/>, one line each as the X window lister prints them.</summary>
    public static IReadOnlyList<string> Windows(string display)
    {
        var psi = new ProcessStartInfo("xwininfo", "-root -tree") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Split('\n');
    }

    public void Dispose()
    {
        if (Directory.Exists(Prefix))
        {
            // The prefix's server lingers a few seconds after its last program: stop it before removing its files.
            StopWine();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (int ExitCode, string Output) Exec(string program, TimeSpan patience, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["WINEPREFIX"] = Prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        // No menu entries or file associations for the throwaway prefix, and no dialog asking for Mono or Gecko.
        psi.Environment["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d;mscoree=d;mshtml=d";
        if (display is null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }
        using var p = new Process { StartInfo = psi };
        var output = new System.Text.StringBuilder();
        var closed = new CountdownEvent(2);
        void Collect(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                closed.Signal();
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        }
        p.OutputDataReceived += Collect;
        p.ErrorDataReceived += Collect;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(patience))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish in {patience.TotalSeconds} s: {output}");
        }
        // A program Wine started in the background (its server, or one launched by "start") keeps the pipes open:
        // the output is taken as it stands once they stay open a while after the exit.
        _ = closed.Wait(TimeSpan.FromSeconds(10));
        lock (output)
        {
            return (p.ExitCode, output.ToString());
        }
    }

    private static string? ProbeWine()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("wine", "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill();
                return "'wine --version' did not answer in 30 s";
            }
            return p.ExitCode == 0 ? null : $"'wine --version' exited {p.ExitCode}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "no 'wine' program on the PATH";
        }
    }
}
