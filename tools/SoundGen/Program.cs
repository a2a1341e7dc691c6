using SnakeFlip.Engine;
using SnakeFlip.Tools.SoundGen;

// Writes the game's sound effects as 16-bit mono WAV files. Usage: SoundGen [output folder]
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "assets", "Sounds");
Directory.CreateDirectory(outDir);
foreach (var (name, samples) in Sounds.All())
{
    var file = Path.Combine(outDir, name + ".wav");
    new AudioClip(name, samples, Synth.SampleRate, 1).SaveWav(file);
    Console.WriteLine($"{file}: {samples.Length / (float)Synth.SampleRate:0.000} s");
}
return 0;
