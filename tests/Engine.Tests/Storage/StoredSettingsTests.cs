/*
 * These tests check that settings survive on disk as JSON through restarts, failed writes, damaged
 * files and a killed process. A test works in its own temp folder, opens a store there, changes
 * it, and often opens a second store to see what really reached the file. Log lines from the
 * stores opened through the helper gather in one list, so a test can demand silence or exactly one
 * report. The kill test runs the storage probe as a child process and reads the file it leaves
 * behind.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;

namespace SnakeFlip.Engine.Tests;

public class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so neither this folder nor the list of log
    /// lines carries over between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-settings-").FullName;
    private readonly List<string> _errors = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, FileSettings.FileName);

    /// <summary>
    /// May be called several times in one test, which stands for restarting the game. The log lines
    /// of all those stores land in the same list, so a count of one also covers the later opens.
    /// </summary>
    private FileSettings Open()
    {
        var log = new Log { Sink = (level, line) => _errors.Add($"{level}: {line}") };
        return FileSettings.Open(_dir, log);
    }

    public static TheoryData<string> Stores => ["memory", "file"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void Absent_keys_and_keys_of_the_other_kind_read_as_the_default(string kind)
    {
        ISettingsStore s = kind == "file" ? Open() : new MemorySettings();
        s.SetInt("coin", 20);
        s.SetString("player_name", "Ana");

        Assert.Equal(0, s.GetInt("level"));
        Assert.Equal(1, s.GetInt("level", 1));
        Assert.Equal("", s.GetString("missing"));
        Assert.Equal("Player", s.GetString("missing", "Player"));
        // The key exists but holds text, so the integer read falls back to the given default
        // instead of converting or throwing.
        Assert.Equal(7, s.GetInt("player_name", 7));
        Assert.Equal("none", s.GetString("coin", "none"));
        Assert.True(s.HasKey("coin"));
        Assert.False(s.HasKey("level"));

        // Writing a key with the other kind replaces it.
        s.SetString("coin", "many");
        Assert.Equal(-1, s.GetInt("coin", -1));
        Assert.Equal("many", s.GetString("coin"));
        s.DeleteKey("coin");
        // Deleting a key that is already gone must do nothing rather than throw.
        s.DeleteKey("coin");
        Assert.False(s.HasKey("coin"));
    }

    [Fact]
    public void Every_write_is_in_the_file_when_the_call_returns()
    {
        // Covers the empty text, non-ASCII letters, characters JSON must escape, characters some
        // JSON writers escape for HTML, and an emoji that takes two UTF-16 units.
        var texts = new[] { "", "÷ 5 and é", "quote \" backslash \\ newline \n tab \t", "<b>+</b>", "😀" };
        var s = Open();
        s.SetInt("max", int.MaxValue);
        s.SetInt("min", int.MinValue);
        s.SetInt("gone", 3);
        s.DeleteKey("gone");
        for (var i = 0; i < texts.Length; i++)
        {
            s.SetString($"text{i}", texts[i]);
        }
        s.SetInt("kind_changes", 1);
        s.SetString("kind_changes", "1");

        // A fresh store reads only what reached the file.
        var again = Open();
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.False(again.HasKey("gone"));
        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], again.GetString($"text{i}"));
        }
        Assert.Equal("1", again.GetString("kind_changes"));
        Assert.Equal(0, again.GetInt("kind_changes"));
        Assert.Empty(_errors);
        // Only the settings file may remain; a leftover temp file would break this.
        Assert.Equal([FileSettings.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));

        // Readable by anything that reads JSON: numbers for integers, strings for texts.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("max").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("kind_changes").ValueKind);
        Assert.Contains("\"text1\": \"÷ 5 and é\"", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_failed_write_keeps_the_change_in_memory_reports_once_and_the_next_change_writes_it_all()
    {
        var s = Open();
        s.SetInt("coin", 20);
        // A folder where the temp file should go makes every write fail, as a full disk would.
        Directory.CreateDirectory(SettingsFile + ".tmp");

        s.SetInt("coin", 25);
        s.SetString("player_name", "Ana");
        s.DeleteKey("level");

        Assert.Equal(25, s.GetInt("coin"));
        Assert.Equal("Ana", s.GetString("player_name"));
        Assert.NotNull(s.WriteProblem);
        // Several changes ran while writing was impossible, but they may produce only one log line
        // between them.
        var report = Assert.Single(_errors);
        Assert.Contains(SettingsFile, report);
        // The file still holds the last value written before the failures, so a failed write must
        // not damage the old content.
        Assert.Equal(20, JsonDocument.Parse(File.ReadAllBytes(SettingsFile)).RootElement.GetProperty("coin").GetInt32());

        Directory.Delete(SettingsFile + ".tmp");
        // Only the level changes here, yet the reopened store must also show the coin and the
        // name, so a write has to carry the whole state and not just the latest key.
        s.SetInt("level", 2);

        Assert.Null(s.WriteProblem);
        var again = Open();
        Assert.Equal(25, again.GetInt("coin"));
        Assert.Equal("Ana", again.GetString("player_name"));
        Assert.Equal(2, again.GetInt("level"));
        // Counts only lines of the Error level, so a line of another level, such as one about
        // recovery, would be allowed.
        Assert.Single(_errors, static e => e.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_is_a_link_is_written_where_it_leads_and_stays_a_link()
    {
        var synced = Directory.CreateDirectory(Path.Combine(_dir, "synced")).FullName;
        var real = Path.Combine(synced, "record.json");
        File.WriteAllText(real, "{ \"coin\": 3 }");
        File.CreateSymbolicLink(SettingsFile, real);

        var s = Open();
        Assert.Equal(3, s.GetInt("coin"));
        s.SetInt("coin", 4);

        // Replacing the file by renaming over the link's own path would turn the link into a plain
        // file. The write has to go to the target instead, and leave no temp file beside it.
        Assert.Equal(real, new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(4, JsonDocument.Parse(File.ReadAllText(real)).RootElement.GetProperty("coin").GetInt32());
        Assert.Equal(["record.json"], Directory.GetFiles(synced).Select(Path.GetFileName));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Null_keys_and_texts_are_refused()
    {
        var s = Open();
        var calls = new Action[]
        {
            () => s.GetInt(null!),
            () => s.SetInt(null!, 1),
            () => s.GetString(null!),
            () => s.SetString(null!, "a"),
            () => s.SetString("a", null!),
            () => s.HasKey(null!),
            () => s.DeleteKey(null!),
        };
        foreach (var call in calls)
        {
            Assert.Throws<ArgumentNullException>(call);
        }
        // The refusal comes before anything is written, so not even an empty file appears.
        Assert.False(File.Exists(SettingsFile));
    }

    /// <summary>
    /// Each entry is a label for the failure message and the raw bytes. One bad value condemns the
    /// whole file: in the boolean case the valid coin must not be kept either. 4294967296 is 2 to
    /// the 32nd, and 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "cut short", "{\"coin\": 2"u8.ToArray() },
        { "empty", [] },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "fraction", "{\"coin\": 1.5}"u8.ToArray() },
        { "too big for 32 bits", "{\"coin\": 4294967296}"u8.ToArray() },
        { "boolean", "{\"coin\": 1, \"sound\": true}"u8.ToArray() },
        { "null", "{\"player_name\": null}"u8.ToArray() },
        { "nested", "{\"coin\": {\"value\": 1}}"u8.ToArray() },
        { "key twice", "{\"coin\": 1, \"coin\": 2}"u8.ToArray() },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "trailing text", "{\"coin\": 1} {}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_and_reported_and_the_game_goes_on_from_defaults(string why, byte[] content)
    {
        File.WriteAllBytes(SettingsFile, content);

        var s = Open();

        Assert.False(s.HasKey("coin"), why);
        Assert.Equal(1, s.GetInt("level", 1));
        Assert.False(File.Exists(SettingsFile));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.corrupt-*.json"));
        Assert.Equal(aside, s.SetAsideFile);
        // The damaged bytes must be moved unchanged, so that a player's data can still be examined
        // or rescued.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var report = Assert.Single(_errors);
        Assert.StartsWith("Error: ", report);
        Assert.Contains(SettingsFile, report);
        Assert.Contains(aside, report);

        // The next write starts a clean file that opens without a report.
        s.SetInt("coin", 3);
        Assert.Equal(3, Open().GetInt("coin"));
        Assert.Single(_errors);
    }

    [Fact]
    public void Corrupt_files_set_aside_in_the_same_second_keep_separate_names()
    {
        // Plain words are not a JSON object, so both files count as corrupt. The two opens run
        // back to back; a name made only from the time in seconds could clash and lose the first
        // file.
        File.WriteAllText(SettingsFile, "first");
        var first = Open().SetAsideFile;
        File.WriteAllText(SettingsFile, "second");
        var second = Open().SetAsideFile;

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_or_a_leftover_temp_file_still_opens()
    {
        // The first three bytes are the UTF-8 byte order mark. The temp file holds a different
        // coin, 99, so reading it by mistake would show; it must be ignored and removed.
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"coin\": 4}")]);
        File.WriteAllText(SettingsFile + ".tmp", "{\"coin\": 99, \"cut");

        var s = Open();

        Assert.Equal(4, s.GetInt("coin"));
        Assert.Empty(_errors);
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    [Fact]
    public void The_file_survives_a_writer_killed_at_random_instants()
    {
        // The seed fixes the sequence of delays, but the exact instant of each kill still depends
        // on how fast the child runs.
        var random = new Random(20261222);
        var previous = 0;
        for (var k = 0; k < 16; k++)
        {
            using var child = StorageChild.Start("write", _dir);
            var start = int.Parse(child.WaitForLine("ready ")["ready ".Length..]);
            // The writer resumes from the file left by the last kill, so its first count must
            // equal what this test read there.
            Assert.Equal(previous, start);
            // Past the first round (slow while the code warms up), then anywhere in the next few rounds.
            child.WaitForLine("");
            Thread.Sleep(random.Next(0, 20));
            child.Kill();

            // The last value the writer printed had both of its writes returned; the next may be half done.
            var done = int.Parse(child.Lines[^1]);
            var (counter, echoed) = ReadWriterState();
            // If 7 was printed last, the counter may be 7 or already 8. The echo is written
            // second, so with the counter at 8 it may still be 7, but it can never run ahead.
            Assert.InRange(counter, done, done + 1);
            Assert.InRange(echoed, counter - 1, counter);
            previous = counter;
        }

        Assert.Equal(previous, Open().GetInt("counter"));
        Assert.Empty(_errors);
    }

    public static TheoryData<string> NotPlainFiles => ["named pipe", "link to an endless device", "link to nothing", "folder", "2 MiB file"];

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void Whatever_stands_in_place_of_the_file_that_is_not_a_plain_file_is_set_aside_and_play_starts_afresh(string what)
    {
        switch (what)
        {
            case "named pipe":
                // A read from a pipe without a writer would block, so the store has to notice the
                // kind of file instead of simply reading it.
                Assert.Equal(0, MakeFifo(SettingsFile, 0x180));
                break;
            case "link to an endless device":
                // Reading this device to its end would never finish.
                File.CreateSymbolicLink(SettingsFile, "/dev/zero");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(SettingsFile, Path.Combine(_dir, "gone.json"));
                break;
            case "folder":
                // The inner folder makes this one non-empty, so removing it with a plain delete
                // would fail; it has to be moved whole.
                Directory.CreateDirectory(Path.Combine(SettingsFile, "inner"));
                break;
            default:
                // The content is well-formed JSON with 2 * 1048576 letters, so it is the size
                // alone that gets it set aside.
                File.WriteAllText(SettingsFile, $"{{\"player_name\": \"{new string('a', 2 << 20)}\"}}");
                break;
        }

        var s = Open();

        var report = Assert.Single(_errors);
        Assert.Contains(SettingsFile, report);
        Assert.NotNull(s.SetAsideFile);
        Assert.False(File.Exists(SettingsFile) || Directory.Exists(SettingsFile));
        s.SetInt("coin", 3);
        Assert.Equal(3, Open().GetInt("coin"));
        Assert.Single(_errors);
    }

    /// <summary>
    /// Each entry pairs a situation with words the exception message must contain. Unlike a damaged
    /// file, these places stop the start, as there is nowhere to write.
    /// </summary>
    public static TheoryData<string, string> UnusablePlaces => new()
    {
        { "temp file is a folder", "settings.json.tmp is a folder" },
        { "data folder is a file", "it is a file, not a folder" },
        { "data folder is a link to nothing", "is not a folder" },
        { "data folder takes no writes", "cannot write in it" },
    };

    /// <summary>
    /// Marked as unsupported on Windows because the body sets Unix file modes.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusablePlaces))]
    [UnsupportedOSPlatform("windows")]
    public void A_place_the_store_cannot_use_stops_the_start_with_one_line_naming_it(string what, string expected)
    {
        var dir = _dir;
        switch (what)
        {
            case "temp file is a folder":
                Directory.CreateDirectory(SettingsFile + ".tmp");
                break;
            case "data folder is a file":
                dir = Path.Combine(_dir, "data");
                File.WriteAllText(dir, "");
                break;
            case "data folder is a link to nothing":
                dir = Path.Combine(_dir, "data");
                Directory.CreateSymbolicLink(dir, Path.Combine(_dir, "gone"));
                break;
            default:
                // Permissions do not stop root; the kernel's own folders do.
                dir = Environment.UserName == "root" ? "/sys/kernel" : _dir;
                File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }

        try
        {
            var e = Assert.Throws<DataFolderException>(() => FileSettings.Open(dir, new Log { Sink = (_, line) => _errors.Add(line) }));
            Assert.Contains(dir, e.Message);
            Assert.Contains(expected, e.Message);
            // The message must fit on one line, so it may not carry a line break from an inner
            // error.
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            // Gives write permission back whether or not the checks passed; otherwise Dispose
            // could not delete the folder's contents.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void The_owner_can_tell_kinds_apart_keep_a_copy_before_mending_and_set_a_bad_file_aside()
    {
        var s = Open();
        s.SetInt("coin", -4);
        s.SetString("player_name", "Ana");
        Assert.Equal(SettingKind.Int, s.KindOf("coin"));
        Assert.Equal(SettingKind.Text, s.KindOf("player_name"));
        Assert.Equal(SettingKind.None, s.KindOf("level"));

        // The copy is taken before the coin is changed, so it must keep -4 while the live file
        // moves on to 0.
        var copy = s.KeepCopy();
        s.SetInt("coin", 0);
        Assert.NotNull(copy);
        Assert.Contains("\"coin\": -4", File.ReadAllText(copy));

        // Setting aside clears the values in memory as well as moving the file. The moved file
        // holds the latest state, with the coin at 0.
        s.SetAside("\"coin\" is wrong");
        Assert.False(s.HasKey("player_name"));
        Assert.Contains("\"coin\": 0", File.ReadAllText(s.SetAsideFile!));
        Assert.Contains("\"coin\" is wrong", Assert.Single(_errors));
        Assert.False(Open().HasKey("coin"));
    }

    /// <summary>
    /// Returns 0 on success, which the pipe case asserts before going on.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    // The writer's counter and the count in its echo, each 0 before its first write; the file must parse.
    private (int Counter, int Echoed) ReadWriterState()
    {
        if (!File.Exists(SettingsFile))
        {
            return (0, 0);
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
        var counter = doc.RootElement.TryGetProperty("counter", out var c) ? c.GetInt32() : 0;
        // The counter is written before the echo, so a file with a counter and no echo is a valid
        // state.
        if (!doc.RootElement.TryGetProperty("echo", out var e))
        {
            return (counter, 0);
        }
        var echo = e.GetString()!;
        var colon = echo.IndexOf(':');
        // Proves the echo is whole: for "12:" plus padding the colon is at 2, and 16387 - 2 - 1 =
        // 16384. The length must match the padding the probe writes.
        Assert.Equal(16 * 1024, echo.Length - colon - 1);
        return (counter, int.Parse(echo[..colon]));
    }
}
