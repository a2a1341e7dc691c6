using SnakeFlip.Game;

// Checks the six levels and the player: one line per fault ("file: object path: what is wrong"), exit 1 when any is not a warning.
// Usage: dotnet run --project tools/LevelCheck [-- ASSETS_DIR]   (default: the game's assets copied next to the tool)
var root = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "assets");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"no assets folder at {root}");
    return 2;
}
var faults = LevelValidator.CheckFiles(root, LevelValidator.LevelPaths);
faults.AddRange(LevelValidator.CheckPlayer(root));
foreach (var f in faults)
{
    Console.WriteLine(f);
}
var errors = faults.Count(static f => !f.IsWarning);
Console.WriteLine(errors == 0 ? $"levels sound ({faults.Count} warnings)" : $"{errors} faults");
return errors == 0 ? 0 : 1;
