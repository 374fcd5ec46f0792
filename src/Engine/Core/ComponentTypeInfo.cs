/*
 * Works out by reflection what a component type offers and keeps the answer for later lookups. Of
 * is the way in: Component.Bind calls it when a component is attached, and the private constructor
 * then fills the override flags and stored fields. Message lookups are instead resolved on first
 * request and remembered per type. TemplateInstantiator uses the stored fields to match JSON field
 * names to members.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pinwheel;

/// <summary>
/// What the engine knows of a component type, found once by reflection: which lifecycle calls it
/// overrides (only those cost anything per frame), its stored fields, and its message receivers.
/// </summary>
public sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Misses are kept as null too, so a message that nothing handles is searched for once per name
    /// and argument type.
    /// </summary>
    readonly ConcurrentDictionary<(string, Type?), MethodInfo?> _messageMethods = new();

    ComponentTypeInfo(Type type)
    {
        Type = type;
        // The tested methods are declared on Behaviour, so for other components every flag stays
        // false.
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            OverridesStart = Overrides(type, "OnStart");
            OverridesUpdate = Overrides(type, "OnUpdate");
            OverridesAfterUpdate = Overrides(type, "OnAfterUpdate");
            OverridesFixedStep = Overrides(type, "OnFixedStep");
            OverridesFocus = Overrides(type, "OnApplicationFocus");
            OverridesPause = Overrides(type, "OnApplicationPause");
            OverridesSceneLoaded = Overrides(type, "OnSceneLoaded");
        }
        StoredFields = FindStoredFields(type);
    }

    public Type Type { get; }
    public bool OverridesStart { get; }
    public bool OverridesUpdate { get; }
    public bool OverridesAfterUpdate { get; }
    public bool OverridesFixedStep { get; }
    public bool OverridesFocus { get; }
    public bool OverridesPause { get; }
    public bool OverridesSceneLoaded { get; }

    /// <summary>Public instance fields and non-public ones marked [Stored], base classes first.</summary>
    public IReadOnlyList<FieldInfo> StoredFields { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>
    /// The match is case-sensitive. If a base and a derived class both store a field of this name,
    /// the base one is found, since it comes first.
    /// </summary>
    public FieldInfo? FindStoredField(string name)
    {
        foreach (var f in StoredFields)
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>
    /// The method a named message reaches: a method of that name with no parameter, or with one
    /// parameter that accepts the argument. With an argument, the one-parameter form wins.
    /// </summary>
    public MethodInfo? FindMessageMethod(string name, Type? argumentType) =>
        _messageMethods.GetOrAdd((name, argumentType), key =>
        {
            // The walk goes from the derived class towards the base and ??= keeps the first hit,
            // so a derived method wins. Methods declared on Component itself are out of reach.
            MethodInfo? none = null, one = null;
            for (var t = Type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item1 || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) none ??= m;
                    else if (ps.Length == 1 && Accepts(ps[0].ParameterType, key.Item2)) one ??= m;
                }
            }
            // Given Hit() and Hit(int), an int argument picks Hit(int), while no argument or a
            // string picks Hit().
            return key.Item2 is null ? none ?? one : one ?? none;
        });

    /// <summary>
    /// No numeric widening: an int argument does not fit a float parameter.
    /// </summary>
    static bool Accepts(Type parameter, Type? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsAssignableFrom(argument);

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, InstanceMembers);
        // An inherited method that nobody overrides still reports Behaviour as its declaring type.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    static FieldInfo[] FindStoredFields(Type type)
    {
        var chain = new List<Type>();
        // Reflection on a derived type omits the private fields of its bases, so each level is
        // read separately; this is how Behaviour's _enabled is found.
        for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotStoredAttribute))) continue;
                // Skips the backing fields of auto-properties.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(StoredAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
