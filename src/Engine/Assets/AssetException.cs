namespace SnakeFlip.Engine;

/// <summary>
/// A malformed asset: names the file and where in it (a JSON path such as $.children[2].components[0].mass, a line,
/// a chunk). The message is always one line, whatever the problem's own text held.
/// </summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {OneLine(jsonPath)}: {OneLine(problem)}", inner)
    {
        File = file;
        JsonPath = OneLine(jsonPath);
        Problem = OneLine(problem);
    }

    /// <summary>The broken file itself, not the one that refers to it.</summary>
    public string File { get; }

    /// <summary>Where in the file: a JSON path, "line N", a chunk name, or "$" for the whole file.</summary>
    public string JsonPath { get; }

    public string Problem { get; }

    // Runtime messages sometimes add a second line ("Actual value was 5."); long texts are cut.
    private static string OneLine(string text)
    {
        var line = string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= 400 ? line : string.Concat(line.AsSpan(0, 400), "…");
    }
}
