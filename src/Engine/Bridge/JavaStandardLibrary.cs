/*
 * Gives a bridge working versions of Object, String and HashMap by registering class definitions
 * whose method bodies are C# lambdas. A Java string is represented by a C# string, while a map is
 * a JavaInstance whose State holds a private JavaMap. The HashMap methods and MapEntries reach
 * that state through one checked accessor. Text conversion is mutually recursive: TextOf hands a
 * map to its ToString, which calls TextOf for the keys and values, so nested maps print in full.
 */
using System.Globalization;
using System.Text;

namespace Pinwheel.Bridge;

/// <summary>The few classes of the Java standard library that every bridge defines: Object, String and HashMap.</summary>
public static class JavaStandardLibrary
{
    public const string ObjectClass = "java.lang.Object";
    public const string StringClass = "java.lang.String";
    public const string MapInterface = "java.util.Map";
    public const string HashMapClass = "java.util.HashMap";

    /// <summary>The JNI signature of Map.put.</summary>
    public const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    internal static void DefineInto(JavaBridge bridge)
    {
        var obj = JavaType.Object;
        bridge.DefineClass(new JavaClassDefinition(ObjectClass)
            .Constructor([], _ => new JavaInstance(bridge.FindClass(ObjectClass)))
            .Method("toString", JavaType.String, (self, _) => TextOf(self))
            .Method("hashCode", JavaType.Int, (self, _) => self?.GetHashCode() ?? 0)
            .Method("equals", JavaType.Boolean, [new("other", obj)], (self, a) => Equals(self, a[0])));

        // The constructor hands back its argument itself, so the receiver of length is a plain
        // string and the cast holds.
        bridge.DefineClass(new JavaClassDefinition(StringClass)
            .Constructor([new("original", JavaType.String)], a => a[0] ?? throw new JavaException(JavaException.NullPointer, "new String(null)"))
            .Method("length", JavaType.Int, (self, _) => ((string)self!).Length));

        // Each construction makes its own JavaMap, so instances share no entries. The parameter
        // and result types of put must keep producing PutSignature, or a lookup by that signature
        // stops matching.
        bridge.DefineClass(new JavaClassDefinition(HashMapClass, ObjectClass, MapInterface)
            .Constructor([], _ => new JavaInstance(bridge.FindClass(HashMapClass), new JavaMap()))
            .Method("put", obj, [new("key", obj), new("value", obj)], (self, a) => MapOf(self).Put(a[0], a[1]))
            .Method("get", obj, [new("key", obj)], (self, a) => MapOf(self).Get(a[0]))
            .Method("containsKey", JavaType.Boolean, [new("key", obj)], (self, a) => MapOf(self).ContainsKey(a[0]))
            .Method("remove", obj, [new("key", obj)], (self, a) => MapOf(self).Remove(a[0]))
            .Method("size", JavaType.Int, (self, _) => MapOf(self).Count)
            .Method("clear", JavaType.Void, (self, _) => { MapOf(self).Clear(); return null; }));
    }

    /// <summary>The entries of a java.util.HashMap, in the order they were first put.</summary>
    public static IReadOnlyList<KeyValuePair<object?, object?>> MapEntries(JavaInstance map) => MapOf(map).Entries;

    /// <summary>
    /// A null receiver, or an instance whose State is not a JavaMap, ends in the Java exception
    /// instead of a C# cast error.
    /// </summary>
    static JavaMap MapOf(object? self) =>
        (self as JavaInstance)?.State as JavaMap ?? throw new JavaException(JavaException.IllegalArgument, "not a java.util.HashMap");

    /// <summary>What toString gives: strings as they are, maps as "{key=value, ...}".</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        JavaInstance { State: JavaMap map } => map.ToString(),
        _ => value.ToString() ?? "",
    };

    /// <summary>A hash map with Java's key rules (strings by value, objects by identity, one null key) that keeps insertion order.</summary>
    sealed class JavaMap
    {
        /// <summary>
        /// The wrapper lets null serve as a key, which the dictionary would otherwise reject.
        /// Equality is that of the boxed value, so int 1 and long 1 are different keys.
        /// </summary>
        readonly record struct Key(object? Value);

        readonly OrderedDictionary<Key, object?> _entries = new();

        public int Count => _entries.Count;

        /// <summary>
        /// Copies the entries into a new array, so later puts and removals do not show in a list
        /// already handed out.
        /// </summary>
        public IReadOnlyList<KeyValuePair<object?, object?>> Entries =>
            _entries.Select(e => new KeyValuePair<object?, object?>(e.Key.Value, e.Value)).ToArray();

        public object? Put(object? key, object? value)
        {
            // The old value must be read before the write replaces it; it stays null for a new
            // key. Overwriting keeps the key's position: a=1, b=2, then a=3 returns 1 and leaves
            // {a=3, b=2}.
            _entries.TryGetValue(new Key(key), out var previous);
            _entries[new Key(key)] = value;
            return previous;
        }

        /// <summary>
        /// Null means either an absent key or a stored null; ContainsKey tells them apart.
        /// </summary>
        public object? Get(object? key) => _entries.GetValueOrDefault(new Key(key));
        public bool ContainsKey(object? key) => _entries.ContainsKey(new Key(key));

        public object? Remove(object? key) => _entries.Remove(new Key(key), out var previous) ? previous : null;

        public void Clear() => _entries.Clear();

        public override string ToString()
        {
            var text = new StringBuilder("{");
            foreach (var (key, value) in _entries)
            {
                // Length is 1 only while the text is just the brace. An entry adds at least its
                // equals sign, so even an empty key and value get a separator after them.
                if (text.Length > 1) text.Append(", ");
                text.Append(TextOf(key.Value)).Append('=').Append(TextOf(value));
            }
            return text.Append('}').ToString();
        }
    }
}
