/*
 * Builds typed .NET values from parsed JSON, and leaves the lookup of scene objects and assets to
 * the resolver the caller passes in. Convert is the way in: it settles null, then tries the
 * reference forms, then hands over to ConvertPlain, which picks a conversion by the target type.
 * Array items and record fields go back through Convert, so references and nulls work at any
 * depth. Failure is told by the problem text and not by the result, because null is also a valid
 * value; each level puts its own place in front of the text from below. Nothing is kept between
 * calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>Resolves the references a field value makes: to objects of the same template, to assets.</summary>
public interface IReferenceResolver
{
    /// <summary>The object at a path from the template's root ("" is the root), or null.</summary>
    SceneObject? FindObject(string path);

    /// <summary>The assets the content may refer to.</summary>
    AssetReferences Assets { get; }
}

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, booleans, strings, enums by name, number arrays
/// for vectors, colours and other structs of numbers, arrays and lists, objects for records with public fields,
/// and the reference forms "$ref", "$asset" and "$builtin", each asset form optionally with "$subAsset"
/// (see <see cref="TemplateDocument"/>).
/// </summary>
public static class FieldValues
{
    /// <summary>
    /// Gives all the numbers or none: one unfit item returns false with an empty array. An empty
    /// JSON array succeeds with no numbers, so callers check the length themselves.
    /// </summary>
    public static bool TryReadFloats(JsonElement value, out float[] floats)
    {
        floats = [];
        if (value.ValueKind != JsonValueKind.Array) return false;
        var list = new List<float>();
        foreach (var item in value.EnumerateArray())
        {
            // 1e39 would read as infinity: a number a float cannot hold does not fit.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle())) return false;
            list.Add(item.GetSingle());
        }
        floats = list.ToArray();
        return true;
    }

    /// <summary>The value for the type, or null with a problem that says what was expected.</summary>
    public static object? Convert(JsonElement value, Type type, IReferenceResolver resolver, out string? problem)
    {
        problem = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // A null that fits returns with problem still null, which is why callers must test
            // problem and not the result.
            if (!type.IsValueType || underlying is not null) return null;
            problem = $"null does not fit {type.Name}";
            return null;
        }
        // From here on an int? is handled as int; boxing makes the two the same to whoever sets
        // the field.
        type = underlying ?? type;
        // References go first because a record would otherwise take "$ref" for an unknown field. A
        // true return may still carry a problem, with referenced left null.
        if (value.ValueKind == JsonValueKind.Object && TryReference(value, type, resolver, out var referenced, ref problem))
            return referenced;
        if (problem is not null) return null;
        try
        {
            return ConvertPlain(value, type, resolver, ref problem);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            // The conversions below throw on purpose for some misfits, such as 1.5 or 300 for a
            // byte. Nested values have their own Convert call, so the text names the innermost
            // value at fault.
            problem = $"{Describe(value)} does not fit {type.Name}";
            return null;
        }
    }

    static object? ConvertPlain(JsonElement value, Type type, IReferenceResolver resolver, ref string? problem)
    {
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : Fail(value, type, ref problem);
        if (type == typeof(bool)) return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : Fail(value, type, ref problem);
        if (type.IsEnum)
        {
            // Names are case-sensitive, and TryParse also takes several separated by commas, as in
            // "A, B".
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var named)) return named;
            // A number must belong to a declared member, except in a [Flags] enum, where a
            // combination such as 3 for 1 and 2 need not have a name of its own.
            if (value.ValueKind == JsonValueKind.Number && Enum.ToObject(type, value.GetInt64()) is var numbered
                && (Enum.IsDefined(type, numbered) || type.IsDefined(typeof(FlagsAttribute), false))) return numbered;
            problem = $"{Describe(value)} is not one of {string.Join(", ", Enum.GetNames(type))}";
            return null;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (value.ValueKind != JsonValueKind.Number) return Fail(value, type, ref problem);
            // GetInt64 throws on a fraction, so 1.5 is refused for an integer field and not
            // rounded.
            object number = type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? value.GetDouble() : value.GetInt64();
            // A number too large for the target reads as infinity without an exception, so it has
            // to be caught here: 1e39 fits a double but not a float.
            if (type == typeof(float) && !float.IsFinite((float)(double)number) || type == typeof(double) && !double.IsFinite((double)number))
            {
                problem = $"{Describe(value)} is beyond the range of {type.Name}";
                return null;
            }
            return System.Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }
        // Three numbers are Euler angles. Four fail this test and reach the struct branch below,
        // which takes them as X, Y, Z, W.
        if (type == typeof(Quaternion) && TryReadFloats(value, out var euler) && euler.Length == 3)
            return EulerMath.FromEuler(new Vector3(euler[0], euler[1], euler[2]));
        if (type.IsArray && value.ValueKind == JsonValueKind.Array)
        {
            var elementType = type.GetElementType()!;
            var items = ConvertItems(value, elementType, resolver, ref problem);
            if (items is null) return null;
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value.ValueKind == JsonValueKind.Array)
        {
            var items = ConvertItems(value, type.GetGenericArguments()[0], resolver, ref problem);
            if (items is null) return null;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // Engine objects can only be referred to. This must stand before the record branch, which
        // would otherwise construct any class that has a public parameterless constructor.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface) return Fail(value, type, ref problem);
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        if (value.ValueKind == JsonValueKind.Array && type.IsValueType && fields.Length > 0 && fields.All(f => IsNumber(f.FieldType)))
        {
            // Vectors, quaternions, colours: their numbers in the order the type declares its fields.
            if (!TryReadFloats(value, out var numbers) || numbers.Length != fields.Length)
            {
                // With the count right and every item a number, only the range can have failed:
                // [1, 1e39, 0] for a Vector3 gets the extra words, [1, 2] does not.
                bool rightShape = value.GetArrayLength() == fields.Length && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number);
                problem = $"{type.Name} takes {fields.Length} numbers ({string.Join(", ", fields.Select(f => f.Name))})"
                    + (rightShape ? " within a float's range" : "");
                return null;
            }
            // Has to stay boxed as object: SetValue writes into the box, while a variable of the
            // struct type would be boxed anew for each call and lose the change.
            object boxed = Activator.CreateInstance(type)!;
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(boxed, System.Convert.ChangeType(numbers[i], fields[i].FieldType, CultureInfo.InvariantCulture));
            return boxed;
        }
        if (value.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // Fields the JSON leaves out keep what the constructor gave them, and {} gives an
            // untouched instance. A property given twice is set twice, so the last one stays.
            object record = Activator.CreateInstance(type)!;
            foreach (var property in value.EnumerateObject())
            {
                var field = Array.Find(fields, f => f.Name == property.Name);
                if (field is null)
                {
                    problem = $"{type.Name} has no public field \"{property.Name}\"";
                    return null;
                }
                var fieldValue = Convert(property.Value, field.FieldType, resolver, out problem);
                if (problem is not null)
                {
                    // Prefixes add up on the way out, for example: Path.Points: item 2: "x" does
                    // not fit Single.
                    problem = $"{type.Name}.{field.Name}: {problem}";
                    return null;
                }
                field.SetValue(record, fieldValue);
            }
            return record;
        }
        return Fail(value, type, ref problem);
    }

    /// <summary>
    /// Stops at the first bad item and returns null with its zero-based index in the problem. An
    /// empty array gives an empty list, so null here means failure only.
    /// </summary>
    static List<object?>? ConvertItems(JsonElement array, Type elementType, IReferenceResolver resolver, ref string? problem)
    {
        var items = new List<object?>();
        int index = 0;
        foreach (var item in array.EnumerateArray())
        {
            items.Add(Convert(item, elementType, resolver, out problem));
            if (problem is not null)
            {
                problem = $"item {index}: {problem}";
                return null;
            }
            index++;
        }
        return items;
    }

    /// <summary>
    /// True means the object has a reference form, not that it was resolved; a failed one returns
    /// true with a problem, so it is not read again as a record. The first key found decides, in
    /// the order "$ref", "$asset", "$builtin".
    /// </summary>
    static bool TryReference(JsonElement value, Type type, IReferenceResolver resolver, out object? result, ref string? problem)
    {
        result = null;
        if (value.TryGetProperty("$ref", out var path))
        {
            if (path.ValueKind != JsonValueKind.String) { problem = "\"$ref\" is a path string"; return true; }
            var target = resolver.FindObject(path.GetString()!);
            if (target is null) { problem = $"no object at \"{path.GetString()}\" in the template"; return true; }
            string? componentName = value.TryGetProperty("$component", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (componentName is not null)
            {
                // Compares the component's own runtime type name, short or full, so naming a base
                // class finds nothing. The first match in component order is taken.
                result = target.Components.FirstOrDefault(x => x.GetType().Name == componentName || x.GetType().FullName == componentName);
                if (result is null) problem = $"\"{path.GetString()}\" has no component {componentName}";
            }
            else if (type.IsAssignableFrom(typeof(SceneObject))) result = target;
            else if (typeof(Component).IsAssignableFrom(type))
            {
                result = target.GetComponent(type);
                if (result is null) problem = $"\"{path.GetString()}\" has no {type.Name}";
            }
            else problem = $"a reference to an object does not fit {type.Name}";
            // A component found by name need not suit the field; without this check the mismatch
            // would only surface as an exception when the field is set.
            if (result is not null && !type.IsInstanceOfType(result)) { problem = $"{result.GetType().Name} does not fit {type.Name}"; result = null; }
            return true;
        }
        if (value.TryGetProperty("$asset", out var asset))
        {
            if (asset.ValueKind != JsonValueKind.String) { problem = "\"$asset\" is an asset name"; return true; }
            result = resolver.Assets.FindAsset(OptionalString(value, "$bundle"), asset.GetString()!, OptionalString(value, "$subAsset"), type, out problem);
            return true;
        }
        if (value.TryGetProperty("$builtin", out var builtin))
        {
            if (builtin.ValueKind != JsonValueKind.String) { problem = "\"$builtin\" is a resource name"; return true; }
            result = resolver.Assets.FindBuiltin(builtin.GetString()!, OptionalString(value, "$subAsset"), type, out problem);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A value that is not a string counts as absent and raises no problem.
    /// </summary>
    static string? OptionalString(JsonElement value, string key) =>
        value.TryGetProperty(key, out var found) && found.ValueKind == JsonValueKind.String ? found.GetString() : null;

    /// <summary>
    /// Decides which structs may be written as a number array: one field of another type, such as
    /// long or bool, rules the whole struct out.
    /// </summary>
    static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(byte);

    /// <summary>
    /// Returns null as object so that a conversion can end in it within a single expression.
    /// </summary>
    static object? Fail(JsonElement value, Type type, ref string? problem)
    {
        problem = $"{Describe(value)} does not fit {type.Name}";
        return null;
    }

    /// <summary>
    /// Quotes the JSON as written, strings with their quotation marks. Up to 40 characters stay
    /// whole; longer text becomes 37 plus "...", again 40.
    /// </summary>
    static string Describe(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length > 40 ? text[..37] + "..." : text;
    }
}
