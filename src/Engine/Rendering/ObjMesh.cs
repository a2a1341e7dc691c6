using System.Globalization;
using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>Reads a Wavefront OBJ (v, vt, vn, f with slashes) into a triangle mesh; polygons become fans.</summary>
public static class ObjMesh
{
    public static Mesh Load(string name, string file)
    {
        var v = new List<Vector3>();
        var vt = new List<Vector2>();
        var vn = new List<Vector3>();
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var nrm = new List<Vector3>();
        var tris = new List<int>();
        var seen = new Dictionary<(int, int, int), int>();
        var lineNo = 0;
        foreach (var raw in File.ReadLines(file))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "v":
                        v.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "vt":
                        vt.Add(new Vector2(F(parts[1]), F(parts[2])));
                        break;
                    case "vn":
                        vn.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        break;
                    case "f":
                        var corner = new int[parts.Length - 1];
                        for (var i = 1; i < parts.Length; i++)
                        {
                            var ix = parts[i].Split('/');
                            var key = (Index(ix[0], v.Count), ix.Length > 1 && ix[1].Length > 0 ? Index(ix[1], vt.Count) : -1, ix.Length > 2 ? Index(ix[2], vn.Count) : -1);
                            if (!seen.TryGetValue(key, out var at))
                            {
                                at = pos.Count;
                                seen[key] = at;
                                pos.Add(v[key.Item1]);
                                uv.Add(key.Item2 >= 0 ? vt[key.Item2] : default);
                                nrm.Add(key.Item3 >= 0 ? vn[key.Item3] : default);
                            }
                            corner[i - 1] = at;
                        }
                        for (var i = 1; i + 1 < corner.Length; i++)
                        {
                            tris.AddRange([corner[0], corner[i], corner[i + 1]]);
                        }
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new AssetException(file, $"line {lineNo}", $"bad OBJ line '{line}': {e.Message}", e);
            }
        }
        var mesh = new Mesh { Name = name, Positions = [.. pos] };
        mesh.UV = vt.Count > 0 ? [.. uv] : [];
        mesh.SetTriangles([.. tris], 0);
        if (vn.Count > 0)
        {
            mesh.Normals = [.. nrm];
        }
        else
        {
            mesh.RecalculateNormals();
        }
        return mesh;

        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

        static int Index(string s, int count)
        {
            var i = int.Parse(s, CultureInfo.InvariantCulture);
            var at = i < 0 ? count + i : i - 1;
            return (uint)at < (uint)count ? at : throw new ArgumentOutOfRangeException(nameof(s), $"index {i} is outside the {count} entries");
        }
    }
}
