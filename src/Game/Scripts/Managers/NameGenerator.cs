using System.Globalization;
using System.Text;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Draws distinct display names for computer opponents from the authored list "Util/EnemyNames", each in a random letter case.</summary>
public sealed class NameGenerator
{
    private const string ListPath = "Util/EnemyNames";

    private readonly Random _random;

    private NameGenerator()
        : this(LoadNames(), World.Current?.Random ?? throw new InvalidOperationException("The name list is loaded from a world; none has been made."))
    {
    }

    /// <summary>A generator over a given list, drawing from <paramref name="random"/>.</summary>
    internal NameGenerator(string[] names, Random random)
    {
        this.names = names;
        _random = random;
    }

    /// <summary>The one instance, made when the class is first used.</summary>
    public static NameGenerator Instance { get; } = new();

    /// <summary>The list's lines, split at line feeds only (empty lines are names too).</summary>
    public string[] names { get; }

    /// <summary>
    /// <paramref name="count"/> names, distinct by their text before styling, each restyled and with its spaces removed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">More names asked for than the list holds distinct texts.</exception>
    public string[] GetRandomEnemyNames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Drawing until an unused text turns up would never end once the list is used up.
        var distinct = names.Distinct(StringComparer.Ordinal).Count();
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, distinct);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var result = new string[count];
        for (var i = 0; i < count; i++)
        {
            string name;
            do
            {
                name = names[_random.Next(names.Length)];
            }
            while (taken.Contains(name));
            taken.Add(name);
            result[i] = name;
        }
        for (var i = 0; i < count; i++)
        {
            result[i] = FormatEnemyName(result[i]).Replace(" ", "", StringComparison.Ordinal);
        }
        return result;
    }

    private static string[] LoadNames() => World.Current!.Resources.Load<TextAsset>(ListPath).Text.Split('\n');

    private string FormatEnemyName(string name)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (_random.Next(0, 10))
        {
            case 0:
                var sb = new StringBuilder(name.Length);
                for (var i = 0; i < name.Length; i++)
                {
                    sb.Append(i % 2 == 0 ? char.ToUpper(name[i], culture) : char.ToLower(name[i], culture));
                }
                return sb.ToString();
            case 1:
                return name.ToUpper(culture);
            case >= 2 and <= 5:
                return name;
            default:
                return name.ToLower(culture);
        }
    }
}
