using System.Globalization;

namespace SnakeFlip.Engine;

/// <summary>
/// Walks a command line for <see cref="HostOptions"/> and the product's options: the option at hand and its value, read
/// and checked with the same one-line messages for every option (<see cref="HostOptionsException"/>).
/// </summary>
public sealed class OptionReader
{
    private readonly IReadOnlyList<string> _args;
    private int _at;

    internal OptionReader(IReadOnlyList<string> args) => _args = args;

    /// <summary>The option at hand, as written.</summary>
    public string Name => _args[_at];

    internal bool AtEnd => _at >= _args.Count;

    internal void Next() => _at++;

    /// <summary>Takes the option's value: the next argument, which must be there, not empty and not an option.</summary>
    public string Value()
    {
        var name = Name;
        if (_at + 1 >= _args.Count || _args[_at + 1].StartsWith("--", StringComparison.Ordinal) || _args[_at + 1].Length == 0)
        {
            throw new HostOptionsException($"{name} needs a value");
        }
        return _args[++_at];
    }

    /// <summary>Takes the option's value as a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Number(int min, int max)
    {
        var name = Name;
        var text = Value();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw new HostOptionsException($"{name} needs a whole number, not '{text}'");
        }
        if (v < min || v > max)
        {
            throw new HostOptionsException(max == int.MaxValue
                ? $"{name} must be {min} or more, not {v}"
                : $"{name} must be between {min} and {max}, not {v}");
        }
        return v;
    }

    /// <summary>Takes the option's value as a finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Decimal(double min, double max)
    {
        var name = Name;
        var text = Value();
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new HostOptionsException($"{name} needs a number, not '{text}'");
        }
        if (v < min || v > max)
        {
            throw new HostOptionsException($"{name} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, not {text}");
        }
        return v;
    }
}
