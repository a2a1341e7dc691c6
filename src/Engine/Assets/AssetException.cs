namespace SnakeFlip.Engine;

/// <summary>A malformed asset: names the file and, for JSON, the path inside it (such as $.children[2].components[0].mass).</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Problem { get; }
}
