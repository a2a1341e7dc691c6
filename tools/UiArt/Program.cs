using SnakeFlip.Tools.UiArt;

// Writes the game's UI pictures as PNG files, and the program's icons. Usage: UiArt [output folder]
// (the icons always go to the window icon's assets folder and the desktop program's packaging folder).
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "assets", "Canvas");
Directory.CreateDirectory(outDir);
foreach (var (name, picture) in Art.All())
{
    var file = Path.Combine(outDir, name + ".png");
    picture.Save(file);
    Console.WriteLine($"{file}: {picture.Width}×{picture.Height}");
}
foreach (var file in Icon.WriteAll(Path.Combine("src", "Game", "assets", "Icons"), Path.Combine("src", "Game.Desktop", "Packaging")))
{
    Console.WriteLine($"{file}: {new FileInfo(file).Length} bytes");
}
return 0;
