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
                        obj.Positions.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "vt":
                        obj.TexCoords.Add(new Vector2(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0));
                        break;
                    case "vn":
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
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new ObjFormatException(source, lineNo, $"bad OBJ line '{line}': {e.Message}", e);
            }
        }
        return obj;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    // OBJ counts from 1; a negative index counts back from the latest entry.
    private static int Index(string s, int count)
    {
        var i = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var at = i > 0 ? i - 1 : count + i;
        ArgumentOutOfRangeException.ThrowIfNegative(at, s);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(at, count, s);
        return at;
    }
}

/// <summary>A malformed OBJ line.</summary>
public sealed class ObjFormatException(string source, int line, string problem, Exception? inner = null)
    : FormatException($"{source}, line {line}: {problem}", inner)
{
    public int Line { get; } = line;

    public string Problem { get; } = problem;
}
