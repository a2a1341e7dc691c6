using System.Globalization;
using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A Wavefront OBJ as read: positions ("v"), texture coordinates ("vt"), normals ("vn"), and faces of any size.
/// Each distinct v/vt/vn triple used by a face is one corner (so a texture seam gives two corners at one position);
/// a face lists corner indices. Negative indices count back from the latest entry; other statements are ignored.
/// </summary>
public sealed class ObjPolygons
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    public List<Vector3> Normals { get; } = [];

    /// <summary>Indices into <see cref="Positions"/>, <see cref="TexCoords"/> and <see cref="Normals"/>; −1 where the face gave none.</summary>
    public List<(int V, int T, int N)> Corners { get; } = [];

    /// <summary>Each face's corners, in file order.</summary>
    public List<int[]> Faces { get; } = [];

    /// <summary>Reads OBJ text; a bad line raises <see cref="ObjFormatException"/> naming <paramref name="source"/> and the line.</summary>
    public static ObjPolygons Read(TextReader reader, string source)
    {
        var obj = new ObjPolygons();
        var seen = new Dictionary<(int, int, int), int>();
        var lineNo = 0;
        while (reader.ReadLine() is { } raw)
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "v":
                        Need(parts, 3);
                        obj.Positions.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "vt":
                        Need(parts, 1);
                        obj.TexCoords.Add(new Vector2(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0));
                        break;
                    case "vn":
                        Need(parts, 3);
                        obj.Normals.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "f":
                        if (parts.Length < 4)
                        {
                            throw new FormatException("a face needs three corners or more");
                        }
                        var face = new int[parts.Length - 1];
                        for (var i = 1; i < parts.Length; i++)
                        {
                            var ix = parts[i].Split('/');
                            var key = (
                                Index(ix[0], obj.Positions.Count),
                                ix.Length > 1 && ix[1].Length > 0 ? Index(ix[1], obj.TexCoords.Count) : -1,
                                ix.Length > 2 && ix[2].Length > 0 ? Index(ix[2], obj.Normals.Count) : -1);
                            if (!seen.TryGetValue(key, out var at))
                            {
                                at = obj.Corners.Count;
                                seen[key] = at;
                                obj.Corners.Add(key);
                            }
                            face[i - 1] = at;
                        }
                        obj.Faces.Add(face);
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new ObjFormatException(source, lineNo, $"bad OBJ line '{Shorten(line)}': {e.Message}", e);
            }
        }
        return obj;
    }

    private static void Need(string[] parts, int numbers)
    {
        if (parts.Length <= numbers)
        {
            throw new FormatException($"'{parts[0]}' needs {numbers} numbers");
        }
    }

    // Not-a-number and infinity parse as floats, and would make a mesh that draws and collides as nothing.
    private static float F(string s)
    {
        var f = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(f) ? f : throw new FormatException($"'{s}' is not a finite 32-bit number");
    }

    // OBJ counts from 1; a negative index counts back from the latest entry.
    private static int Index(string s, int count)
    {
        var i = int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var at = i > 0 ? i - 1 : count + i;
        if (i == 0 || at < 0 || at >= count)
        {
            throw new FormatException($"index {s} is out of range: {count} entries so far");
        }
        return at;
    }

    private static string Shorten(string line) => line.Length <= 80 ? line : string.Concat(line.AsSpan(0, 80), "…");
}

/// <summary>A malformed OBJ line.</summary>
public sealed class ObjFormatException(string source, int line, string problem, Exception? inner = null)
    : FormatException($"{source}, line {line}: {problem}", inner)
{
    public int Line { get; } = line;

    public string Problem { get; } = problem;
}
