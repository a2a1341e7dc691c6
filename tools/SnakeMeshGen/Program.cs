using SnakeFlip.Tools.SnakeMeshGen;

// Writes the snake's meshes as OBJ files. Usage: SnakeMeshGen [output folder]
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "assets", "Meshes");
Directory.CreateDirectory(outDir);
foreach (var (path, mesh) in new[] { (SnakeMeshes.NodePath, SnakeMeshes.Node()), (SnakeMeshes.HeadPath, SnakeMeshes.Head()) })
{
    var file = Path.Combine(outDir, Path.GetFileName(path) + ".obj");
    File.WriteAllText(file, SnakeMeshes.ToObj(mesh));
    Console.WriteLine($"{file}: {mesh.VertexCount} vertices, {mesh.Triangles.Length / 3} triangles");
}
return 0;
