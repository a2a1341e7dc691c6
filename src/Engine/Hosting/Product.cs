namespace SnakeFlip.Engine;

/// <summary>
/// The names a program goes by on the machine, handed by the program to the engine's host pieces (data folder,
/// lock file, command line), so the engine itself names no program.
/// </summary>
public sealed record Product
{
    /// <param name="title">What people read: the window title, messages.</param>
    /// <param name="id">The command and file name: lower-case letters, digits and '-', e.g. "demo".</param>
    public Product(string title, string id)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (!id.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
        {
            throw new ArgumentException($"a product id is lower-case letters, digits and '-', not '{id}'", nameof(id));
        }
        Title = title;
        Id = id;
    }

    /// <summary>What people read: the window title, messages.</summary>
    public string Title { get; }

    /// <summary>The command's name, the data folder's name and the prefix of one-line messages.</summary>
    public string Id { get; }

    /// <summary>The environment variable that overrides the data folder: "DEMO_DATA_DIR" for "demo".</summary>
    public string DataDirVariable => Id.ToUpperInvariant().Replace('-', '_') + "_DATA_DIR";

    /// <summary>The lock file's name inside the data folder.</summary>
    public string LockFileName => Id + ".lock";
}
