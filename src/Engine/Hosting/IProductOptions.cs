namespace SnakeFlip.Engine;

/// <summary>
/// Options a product adds to the host's command line: their lines in the help text, how each is read, and the checks
/// that need every option read first. Handed to <see cref="HostOptions.Parse(IReadOnlyList{string}, IProductOptions?)"/>,
/// which keeps what it reads in the product's own object.
/// </summary>
public interface IProductOptions
{
    /// <summary>Lines of the help text, each "  --name VALUE   what it does", shown after the host's own options.</summary>
    IReadOnlyList<string> UsageLines { get; }

    /// <summary>Reads the reader's current option if it is one of the product's (its value taken through the reader); false when it is not.</summary>
    bool TryRead(OptionReader reader);

    /// <summary>
    /// Runs after every argument has been read: refuses a combination with <see cref="HostOptionsException"/>, and
    /// returns the host's options, changed where one of the product's options needs it.
    /// </summary>
    HostOptions Finish(HostOptions host);
}
