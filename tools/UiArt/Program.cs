using SnakeFlip.Tools.UiArt;

// Writes the game's UI pictures as PNG files. Usage: UiArt [output folder]
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "assets", "Canvas");
Directory.CreateDirectory(outDir);
foreach (var (name, picture) in Art.All())
{
    var file = Path.Combine(outDir, name + ".png");
    picture.Save(file);
    Console.WriteLine($"{file}: {picture.Width}×{picture.Height}");
}
return 0;
