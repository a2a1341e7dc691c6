namespace SnakeFlip.Engine.Tests;

/// <summary>
/// This test assembly's own entry point, run by <see cref="StorageChild"/> as a second process for the storage tests,
/// which need one to kill or to compete with: <c>write DIR</c> rewrites the settings in DIR in a loop until killed,
/// printing each value once both of its writes have returned; <c>lock DIR</c> takes DIR's lock and holds it until
/// stdin closes, or exits with 3 and the refusal on stderr when another process holds it.
/// </summary>
public static class StorageProbe
{
    /// <summary>The key the writer counts up; "echo" holds the same count followed by padding.</summary>
    public const string CounterKey = "counter";

    public const string EchoKey = "echo";

    /// <summary>The program the probe's lock is taken for.</summary>
    public static readonly Product Product = new("SnakeFlip", "snakeflip");

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: write|lock DIR");
            return 2;
        }
        switch (args[0])
        {
            case "write":
                Write(args[1]);
                return 0;
            case "lock":
                return Lock(args[1]);
            default:
                Console.Error.WriteLine($"unknown command {args[0]}");
                return 2;
        }
    }

    private static void Write(string dir)
    {
        var settings = FileSettings.Open(dir);
        var n = settings.GetInt(CounterKey);
        // Big enough that a write which is not atomic would be caught half done.
        var padding = new string('x', 16 * 1024);
        Console.WriteLine($"ready {n}");
        while (true)
        {
            n++;
            settings.SetInt(CounterKey, n);
            settings.SetString(EchoKey, $"{n}:{padding}");
            Console.WriteLine(n);
        }
    }

    private static int Lock(string dir)
    {
        try
        {
            using var held = DataFolderLock.Acquire(dir, Product);
            Console.WriteLine("locked");
            Console.In.ReadToEnd();
            return 0;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }
}
