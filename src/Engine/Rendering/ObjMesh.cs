namespace SnakeFlip.Engine;

/// <summary>Reads a Wavefront OBJ into a triangle mesh: one vertex per distinct corner, polygons split into fans.</summary>
public static class ObjMesh
{
    public static Mesh Load(string name, string file)
    {
        ObjPolygons obj;
        try
        {
            using var reader = File.OpenText(file);
            obj = ObjPolygons.Read(reader, file);
        }
        catch (ObjFormatException e)
        {
            throw new AssetException(file, $"line {e.Line}", e.Problem, e);
        }
        // An empty file, or one of some other kind, reads as no statements at all: refuse it rather than draw nothing.
        if (obj.Faces.Count == 0)
        {
            throw new AssetException(file, "$", "no faces: not an OBJ mesh, or an empty one");
        }
        var tris = new List<int>();
        foreach (var face in obj.Faces)
        {
            for (var i = 1; i + 1 < face.Length; i++)
            {
                tris.AddRange([face[0], face[i], face[i + 1]]);
            }
        }
        var mesh = new Mesh { Name = name, Positions = obj.Corners.Select(c => obj.Positions[c.V]).ToArray() };
        mesh.UV = obj.TexCoords.Count > 0 ? obj.Corners.Select(c => c.T >= 0 ? obj.TexCoords[c.T] : default).ToArray() : [];
        mesh.SetTriangles([.. tris], 0);
        if (obj.Normals.Count > 0)
        {
            mesh.Normals = obj.Corners.Select(c => c.N >= 0 ? obj.Normals[c.N] : default).ToArray();
        }
        else
        {
            mesh.RecalculateNormals();
        }
        return mesh;
    }
}
