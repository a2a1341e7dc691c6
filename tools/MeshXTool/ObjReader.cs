using System.Globalization;
using System.Numerics;
using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Tools.MeshXTool;

/// <summary>
/// Reads a Wavefront OBJ into a polygon mesh: each "v" line is a position, each distinct v/vt/vn triple used by a
/// face is a vertex (so a texture seam gives two vertices at one position), and every face, of any size, goes into
/// one submesh. Negative indices count back from the latest entry. Other statements are ignored.
/// </summary>
public static class ObjReader
{
    public static PolyMesh Read(TextReader reader, string name)
    {
        var v = new List<Vector3>();
        var vt = new List<Vector2>();
        var vn = new List<Vector3>();
        var corners = new List<(int V, int T, int N)>();
        var faces = new List<int[]>();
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
                        v.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "vt":
                        vt.Add(new Vector2(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0));
                        break;
                    case "vn":
                        vn.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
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
                                Index(ix[0], v.Count),
                                ix.Length > 1 && ix[1].Length > 0 ? Index(ix[1], vt.Count) : -1,
                                ix.Length > 2 && ix[2].Length > 0 ? Index(ix[2], vn.Count) : -1);
                            if (!seen.TryGetValue(key, out var at))
                            {
                                at = corners.Count;
                                seen[key] = at;
                                corners.Add(key);
                            }
                            face[i - 1] = at;
                        }
                        faces.Add(face);
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new FormatException($"{name}, line {lineNo}: bad OBJ line '{line}': {e.Message}", e);
            }
        }

        var mesh = new PolyMesh
        {
            name = name,
            content = VertexContent.pos
                | (corners.Any(c => c.T >= 0) ? VertexContent.uv0 : 0)
                | (corners.Any(c => c.N >= 0) ? VertexContent.normal : 0),
        };
        mesh.StartBuilding();
        foreach (var p in v)
        {
            mesh.AddPosition(new Vertex { position = p });
        }
        foreach (var (pi, ti, ni) in corners)
        {
            mesh.AddVertex(new Vertex
            {
                posIndex = pi,
                uv0 = ti >= 0 ? vt[ti] : default,
                normal = ni >= 0 ? vn[ni] : default,
            }, addPosition: false);
        }
        mesh.submeshes = [new Submesh([.. faces])];
        mesh.FinishBuilding();
        return mesh;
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
