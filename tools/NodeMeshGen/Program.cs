using SnakeFlip.Game;

// Writes the snake node's mesh as OBJ. Usage: NodeMeshGen [output file]
var file = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "assets", "Meshes", "SnakeNode.obj");
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
var mesh = NodeMesh.Build();
File.WriteAllText(file, NodeMesh.ToObj(mesh));
Console.WriteLine($"{file}: {mesh.VertexCount} vertices, {mesh.Triangles.Length / 3} triangles");
return 0;
