namespace SnakeFlip.Game;

/// <summary>Start-up: parse options, make the host, run the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("SnakeFlip: the game is not assembled yet.");
        return args.Length == 0 ? 1 : 1;
    }
}
