using System.Globalization;
using System.Text;

namespace SnakeFlip.Engine;

/// <summary>
/// A recorded session as a small text file: a header of named values (what the session started from), then one line
/// per frame with the frame's delta time and its input events, then an end line with the frame count. Numbers are
/// written as their bit patterns in hexadecimal, so a replay feeds the world exactly the values it saw.
/// </summary>
/// <remarks>
/// <code>
/// demo-replay 1
/// h seed 7
/// frames
/// f 3F91111111111111 d 43700000 43C80000 u 43700000 43C80000
/// f 3F91111111111111 k P w 021C 03C0
/// end 2
/// </code>
/// Event tokens: d/u/m x y (pointer down, up, move; floats), k/r KEY (key down, up), fl/fg (focus lost, gained),
/// w W H (the window's size changed to W × H, hexadecimal). A file without its end line, or whose end line counts
/// other than the frames read, is truncated and refused. The first line names the program that wrote it ("demo" is
/// the product's id), so a file of another program is refused too.
/// </remarks>
public sealed class SessionRecording
{
    /// <summary>The first line of every recording made by <paramref name="product"/>.</summary>
    public static string FirstLine(Product product) => product.Id + "-replay 1";

    /// <summary>Header values in the order they were written.</summary>
    public List<(string Key, string Value)> Header { get; } = [];

    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>The header value of <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var (k, v) in Header)
            {
                if (k == key)
                {
                    return v;
                }
            }
            return null;
        }
    }

    /// <summary>The largest recording read: hours of play, well short of what the frames read from it would cost in memory.</summary>
    public const int MaxFileBytes = 32 << 20;

    /// <summary>The longest line read: a header value may hold a whole settings file.</summary>
    public const int MaxLineChars = 2 << 20;

    /// <summary>
    /// Reads a recording of <paramref name="product"/>; a malformed or truncated file, or anything but a plain file of at
    /// most <see cref="MaxFileBytes"/> with lines of at most <see cref="MaxLineChars"/> (a pipe is never waited on),
    /// raises <see cref="InvalidDataException"/> with a one-line reason.
    /// </summary>
    public static SessionRecording Load(string path, Product product)
    {
        var bytes = RecordFile.ReadPlain(path, MaxFileBytes, "a recording", out var problem);
        if (bytes is null)
        {
            throw problem is null ? new FileNotFoundException($"there is no file '{path}'", path) : new InvalidDataException($"'{path}': {problem}");
        }
        var rec = new SessionRecording();
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
        string? ReadLine()
        {
            var line = reader.ReadLine();
            return line is { Length: > MaxLineChars }
                ? throw new InvalidDataException($"'{path}': it has a line of {line.Length} characters, more than a recording ever needs ({MaxLineChars})")
                : line;
        }
        var first = ReadLine();
        var magic = FirstLine(product);
        if (first != magic)
        {
            throw new InvalidDataException($"'{path}' is not a recorded session (its first line is not '{magic}')");
        }
        var lineNo = 1;
        var inFrames = false;
        for (var line = ReadLine(); line is not null; line = ReadLine())
        {
            lineNo++;
            if (!inFrames)
            {
                if (line == "frames")
                {
                    inFrames = true;
                    continue;
                }
                if (!line.StartsWith("h ", StringComparison.Ordinal) || line.IndexOf(' ', 2) is var sp && sp < 0)
                {
                    throw new InvalidDataException($"'{path}' line {lineNo}: a header line must read 'h KEY VALUE'");
                }
                rec.Header.Add((line[2..sp], Unescape(line[(sp + 1)..])));
                continue;
            }
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count != rec.Frames.Count)
                {
                    throw new InvalidDataException($"'{path}' is truncated or damaged: its end line counts {line[4..]} frames, {rec.Frames.Count} were read");
                }
                return rec;
            }
            rec.Frames.Add(ParseFrame(line, out var why) ?? throw new InvalidDataException($"'{path}' line {lineNo}: {why}"));
        }
        throw new InvalidDataException($"'{path}' is truncated: it stops after {rec.Frames.Count} frames without its end line");
    }

    private static RecordedFrame? ParseFrame(string line, out string why)
    {
        why = "not a frame line";
        var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (t.Length < 2 || t[0] != "f" || !long.TryParse(t[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var dtBits))
        {
            return null;
        }
        var events = new List<InputEvent>();
        (int W, int H)? size = null;
        for (var i = 2; i < t.Length; i++)
        {
            switch (t[i])
            {
                case "d" or "u" or "m" when i + 2 < t.Length && Float(t[i + 1]) is { } x && Float(t[i + 2]) is { } y:
                {
                    var kind = t[i] switch { "d" => InputEventKind.PointerDown, "u" => InputEventKind.PointerUp, _ => InputEventKind.PointerMove };
                    events.Add(new InputEvent(kind, new System.Numerics.Vector2(x, y)));
                    i += 2;
                    break;
                }
                case "k" or "r" when i + 1 < t.Length && Enum.TryParse<Key>(t[i + 1], out var key) && Enum.IsDefined(key):
                    events.Add(t[i] == "k" ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
                    i++;
                    break;
                case "fl":
                    events.Add(InputEvent.Focus(false));
                    break;
                case "fg":
                    events.Add(InputEvent.Focus(true));
                    break;
                case "w" when i + 2 < t.Length
                    && int.TryParse(t[i + 1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(t[i + 2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h):
                    if (w is < Screen.MinWindowSize or > Screen.MaxWindowSize || h is < Screen.MinWindowSize or > Screen.MaxWindowSize)
                    {
                        why = $"a window size of {w} × {h}; each side must be between {Screen.MinWindowSize} and {Screen.MaxWindowSize}";
                        return null;
                    }
                    size = (w, h);
                    i += 2;
                    break;
                default:
                    return null;
            }
        }
        var dt = BitConverter.Int64BitsToDouble(dtBits);
        return double.IsFinite(dt) ? new RecordedFrame(dt, [.. events], size) : null;
    }

    private static float? Float(string hex) =>
        int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits) && BitConverter.Int32BitsToSingle(bits) is var f && float.IsFinite(f) ? f : null;

    /// <summary>One frame's line.</summary>
    public static void WriteFrame(TextWriter w, in RecordedFrame frame)
    {
        w.Write("f ");
        w.Write(BitConverter.DoubleToInt64Bits(frame.Delta).ToString("X16", CultureInfo.InvariantCulture));
        if (frame.WindowSize is { } size)
        {
            w.Write(string.Create(CultureInfo.InvariantCulture, $" w {size.Width:X} {size.Height:X}"));
        }
        foreach (var e in frame.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove:
                    w.Write(e.Kind switch { InputEventKind.PointerDown => " d ", InputEventKind.PointerUp => " u ", _ => " m " });
                    w.Write(BitConverter.SingleToInt32Bits(e.Position.X).ToString("X8", CultureInfo.InvariantCulture));
                    w.Write(' ');
                    w.Write(BitConverter.SingleToInt32Bits(e.Position.Y).ToString("X8", CultureInfo.InvariantCulture));
                    break;
                case InputEventKind.KeyDown:
                    w.Write(" k ");
                    w.Write(e.Key.ToString());
                    break;
                case InputEventKind.KeyUp:
                    w.Write(" r ");
                    w.Write(e.Key.ToString());
                    break;
                case InputEventKind.FocusLost:
                    w.Write(" fl");
                    break;
                case InputEventKind.FocusGained:
                    w.Write(" fg");
                    break;
            }
        }
        w.Write('\n');
    }

    /// <summary>The first line (<see cref="FirstLine"/>) and the header, up to and with the "frames" line.</summary>
    public static void WriteHeader(TextWriter w, Product product, IEnumerable<(string Key, string Value)> header)
    {
        w.Write(FirstLine(product));
        w.Write('\n');
        foreach (var (k, v) in header)
        {
            if (k.Length == 0 || k.Contains(' ', StringComparison.Ordinal) || k.Contains('\n', StringComparison.Ordinal))
            {
                throw new ArgumentException($"a header key must be one word, not '{k}'", nameof(header));
            }
            w.Write($"h {k} {Escape(v)}\n");
        }
        w.Write("frames\n");
    }

    /// <summary>The closing line: without it a recording is truncated.</summary>
    public static void WriteEnd(TextWriter w, int frames) => w.Write(string.Create(CultureInfo.InvariantCulture, $"end {frames}\n"));

    private static string Escape(string v) => v.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    private static string Unescape(string v)
    {
        var sb = new StringBuilder(v.Length);
        for (var i = 0; i < v.Length; i++)
        {
            if (v[i] == '\\' && i + 1 < v.Length)
            {
                i++;
                sb.Append(v[i] == 'n' ? '\n' : v[i]);
            }
            else
            {
                sb.Append(v[i]);
            }
        }
        return sb.ToString();
    }
}
