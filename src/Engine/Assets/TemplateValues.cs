/*
 * Turns single JSON values into boxed .NET values for the template reader and keeps no state
 * between calls. Convert is the outer entry: it runs ConvertCore, which picks a branch by the
 * target type, and turns parser and range exceptions into asset errors with a path. The Expect
 * helpers and Single check the JSON kind first and are also called directly by the reader, so they
 * raise such errors themselves. Lists, maps and plain objects are taken apart by the reader, and
 * only their elements arrive here.
 */
using System.Numerics;
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Converts one JSON value of a template into the type of the member it sets: numbers, text, booleans, enum names,
/// vectors and rectangles as arrays, a rotation as three Euler degrees or four quaternion numbers, a colour as
/// "#RRGGBB" or [r, g, b(, a)], an asset as its resource path. Every failure names the file and the JSON path.
/// </summary>
internal sealed class TemplateValues(Resources resources, string file)
{
    private AssetException Fail(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);

    /// <summary>
    /// The result is null only for a JSON null on a nullable or reference type, so callers may
    /// unbox other value types directly.
    /// </summary>
    public object? Convert(JsonElement e, Type target, string path)
    {
        try
        {
            return ConvertCore(e, target, path);
        }
        catch (AssetException)
        {
            // Passed on unchanged, because it already names the closest path: $.position[1] from
            // Floats says more than $.position.
            throw;
        }
        catch (FileNotFoundException ex)
        {
            throw Fail(path, ex.Message, ex);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // Number parsing ends up here: 1.5 or 3000000000 for an int makes GetInt32 throw a
            // FormatException, which is reported as "expected Int32".
            throw Fail(path, $"expected {Describe(target)}: {ex.Message}", ex);
        }
    }

    // A set of flags holds only bits some named flag has.
    private static bool OnlyDefinedBits(Type flags, long value)
    {
        // With flags 1, 2 and 4 the mask is 7: the value 5 leaves no bits outside it and passes,
        // while 8 leaves 8 and fails. Zero passes even if no flag is named for it.
        long all = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(flags))
        {
            // The System prefix is needed because Convert alone means this class's own method.
            all |= System.Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
        }
        return (value & ~all) == 0;
    }

    private object? ConvertCore(JsonElement e, Type target, string path)
    {
        var nullable = Nullable.GetUnderlyingType(target);
        if (nullable is not null)
        {
            // Any value other than null is converted as the underlying type, with all of that
            // type's checks.
            return e.ValueKind == JsonValueKind.Null ? null : ConvertCore(e, nullable, path);
        }
        // Must come before the text branch, which would refuse null. Value types fall through, so
        // that their own branch reports the null as a wrong kind.
        if (e.ValueKind == JsonValueKind.Null && !target.IsValueType)
        {
            return null;
        }
        if (target == typeof(string))
        {
            return ExpectString(e, path);
        }
        if (target == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, $"expected true or false, found {e.ValueKind}"),
            };
        }
        if (target == typeof(int))
        {
            return ExpectNumber(e, path).GetInt32();
        }
        if (target == typeof(float))
        {
            return Single(e, path);
        }
        if (target == typeof(double))
        {
            var d = ExpectNumber(e, path).GetDouble();
            // The same limit as for floats applies, although a double could hold far more.
            return double.IsFinite(d) && Math.Abs(d) <= MaxMagnitude ? d : throw Fail(path, OutOfRange(e));
        }
        if (target.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                var raw = e.GetInt32();
                var number = Enum.ToObject(target, raw);
                // A number passes if it is a named value or, for a flags enum, a sum of named
                // bits: with 1 and 2 named, 3 passes.
                return Enum.IsDefined(target, number) || (target.IsDefined(typeof(FlagsAttribute), false) && OnlyDefinedBits(target, raw))
                    ? number
                    : throw Fail(path, $"{e.GetRawText()} is not a {target.Name} (one of {string.Join(", ", Enum.GetNames(target))}{(target.IsDefined(typeof(FlagsAttribute), false) ? ", or a sum of them" : "")})");
            }
            var s = ExpectString(e, path);
            // TryParse also accepts digits and comma-separated names, so IsDefined is needed to
            // refuse text like "99" when no member has that value. Combined flags without a name
            // of their own therefore have to be written as a number.
            if (!Enum.TryParse(target, s, ignoreCase: false, out var ev) || !Enum.IsDefined(target, ev!))
            {
                throw Fail(path, $"'{s}' is not a {target.Name} (one of {string.Join(", ", Enum.GetNames(target))})");
            }
            return ev;
        }
        if (target == typeof(Vector2))
        {
            var f = Floats(e, path, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (target == typeof(Vector3))
        {
            var f = Floats(e, path, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (target == typeof(Vector4))
        {
            var f = Floats(e, path, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (target == typeof(Quaternion))
        {
            var f = Floats(e, path, 3, 4);
            // The element count selects the form: three are Euler angles, four are x, y, z, w.
            // Normalizing brings the four to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return f.Length == 3 ? Mathx.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (target == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var s = e.GetString();
                return Color.TryParseHtml(s, out var c) ? c : throw Fail(path, $"'{s}' is not an HTML colour");
            }
            var f = Floats(e, path, 3, 4);
            // A colour of three numbers is opaque: [1, 0, 0] gets an alpha of 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (target == typeof(Rect))
        {
            var f = Floats(e, path, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        // Tested after the built-in types, so those keep their own JSON form. The asset is loaded
        // during the conversion, which makes a missing one fail when the template is read.
        if (resources.CanLoad(target))
        {
            var assetPath = ExpectString(e, path);
            try
            {
                return resources.Load(target, assetPath);
            }
            catch (FileNotFoundException ex)
            {
                throw Fail(path, $"{target.Name} '{assetPath}' not found", ex);
            }
        }
        // Also reached by an object or component member whose value is neither null nor a "ref",
        // unless resources can load that type.
        throw Fail(path, $"cannot author a member of type {Describe(target)}");
    }

    /// <summary>
    /// Reads an array whose length lies from min to max, both included; callers tell the forms
    /// apart by the length of the result.
    /// </summary>
    private float[] Floats(JsonElement e, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array of {min} numbers, found {e.ValueKind}");
        }
        var n = e.GetArrayLength();
        if (n < min || n > max)
        {
            // For a rotation with two numbers this reads "expected 3 to 4 numbers, found 2"; for a
            // fixed size only one number is named.
            throw Fail(path, min == max ? $"expected {min} numbers, found {n}" : $"expected {min} to {max} numbers, found {n}");
        }
        var f = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The element's index goes into the path, so i may only be raised after this call.
            f[i] = Single(item, $"{path}[{i}]");
            i++;
        }
        return f;
    }

    /// <summary>The largest size an authored number may have: no scene needs more, and physics turns more into nonsense.</summary>
    public const float MaxMagnitude = 1_000_000f;

    /// <summary>A finite number of at most <see cref="MaxMagnitude"/>: beyond a float's range it would read as infinity, and a huge one (a mass, a position) poisons physics later.</summary>
    public float Single(JsonElement e, string path)
    {
        var f = ExpectNumber(e, path).GetSingle();
        // The limit itself is allowed: 1000000 and -1000000 pass, 1000001 fails.
        return float.IsFinite(f) && MathF.Abs(f) <= MaxMagnitude ? f : throw Fail(path, OutOfRange(e));
    }

    /// <summary>
    /// Quotes the number as it was written, not as it was parsed, since a parsed value may already
    /// have become infinity.
    /// </summary>
    private static string OutOfRange(JsonElement e) =>
        $"{e.GetRawText()} is not a finite number within ±{MaxMagnitude.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Returns the element itself so that the typed getter can be chained to the check.
    /// </summary>
    public JsonElement ExpectNumber(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number ? e : throw Fail(path, $"expected a number, found {e.ValueKind}");

    /// <summary>
    /// A JSON null is refused here, so keys the reader passes in directly, such as "name" or "tag",
    /// cannot be null.
    /// </summary>
    public string ExpectString(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, $"expected text, found {e.ValueKind}");

    /// <summary>
    /// An empty array is valid and simply yields no elements.
    /// </summary>
    public JsonElement.ArrayEnumerator ExpectArray(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(path, $"expected an array, found {e.ValueKind}");

    /// <summary>
    /// Reflection names a generic type like List`1; the part from the backtick on is cut and the
    /// arguments are described recursively, giving "Dictionary&lt;String, List&lt;Int32&gt;&gt;".
    /// </summary>
    public static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}
