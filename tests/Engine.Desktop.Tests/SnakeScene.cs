/*
 * Fills a world with a fixed camera, sun, fog and sky, plus as many cubes as the caller asks for,
 * so the amount of drawing can be chosen by one number. The cubes share one mesh and one material
 * and hang under a single parent. A label facing the camera shows the count. Nothing is cleared
 * first, so each call adds its objects to those already there.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>A long snake of cubes, three per row, winding along +z in front of a camera rig behind and above it.</summary>
internal static class SnakeScene
{
    public static void Build(World world, int nodes)
    {
        world.Screen.SetResolution(480, 854);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        world.CreateObject("Sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var rs = RenderSettings.Of(world);
        rs.Fog = true;
        rs.FogColor = new Color(0.8f, 0.7f, 0.9f);
        rs.FogStartDistance = 75;
        rs.FogEndDistance = 400;
        var sky = new Material("Sky", "Sky");
        sky.SetColor("_Color1", new Color(0.85f, 0.75f, 0.95f));
        sky.SetColor("_Color2", new Color(0.35f, 0.2f, 0.8f));
        rs.Skybox = sky;

        var material = new Material("Node") { Color = new Color(1f, 0.55f, 0.1f) };
        var level = world.CreateObject("Level");
        for (var i = 0; i < nodes; i++)
        {
            // Integer division fills rows of three: cube 7 lands in row 2, column 1, and is named
            // "2,1". A count not divisible by three leaves the last row short.
            var row = i / 3;
            var o = world.CreateObject($"{row},{i % 3}", level.Transform);
            var z = row * 0.55f;
            // The sine depends only on z, so a row shifts sideways as a whole, by at most 2 units.
            // One full wave takes about 42 units, or some 76 rows.
            o.Transform.LocalPosition = new Vector3(((i % 3) - 1) * 0.55f + (MathF.Sin(z * 0.15f) * 2f), 0.25f, z);
            o.Transform.LocalScale = new Vector3(0.5f);
            o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var counter = world.CreateObject("Count");
        counter.Transform.Position = new Vector3(0, 1.5f, 0);
        var label = counter.AddComponent<TextLabel3D>();
        label.Text = nodes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FaceCamera = true;
        label.Color = Color.White;
    }
}
