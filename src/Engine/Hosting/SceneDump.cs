using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Every live scene object as JSON: its path of names from the root, tag, active flag, world position and local scale,
/// roots and children in their order. Floats are written shortest-exact, so two dumps are equal exactly when the
/// states are.
/// </summary>
public static class SceneDump
{
    /// <summary>Writes the property "objects" (an array) into the open JSON object of <paramref name="w"/>.</summary>
    public static void WriteObjects(Utf8JsonWriter w, World world)
    {
        w.WriteStartArray("objects");
        var path = new List<string>();
        foreach (var root in world.Roots)
        {
            Write(w, root, path);
        }
        w.WriteEndArray();
    }

    private static void Write(Utf8JsonWriter w, SceneObject o, List<string> path)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        path.Add(o.Name);
        w.WriteStartObject();
        w.WriteString("path", string.Join('/', path));
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        var p = o.Transform.Position;
        var s = o.Transform.LocalScale;
        w.WriteStartArray("position");
        w.WriteNumberValue(p.X);
        w.WriteNumberValue(p.Y);
        w.WriteNumberValue(p.Z);
        w.WriteEndArray();
        w.WriteStartArray("scale");
        w.WriteNumberValue(s.X);
        w.WriteNumberValue(s.Y);
        w.WriteNumberValue(s.Z);
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var c in o.Transform.Children)
        {
            Write(w, c.SceneObject, path);
        }
        path.RemoveAt(path.Count - 1);
    }
}
