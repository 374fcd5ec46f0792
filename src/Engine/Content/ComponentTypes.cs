using System.Collections.Concurrent;
using System.Reflection;

namespace Pinwheel.Content;

/// <summary>
/// Finds component types by the names templates give them: the full name ("Pinwheel.UI.Image") or, when only one
/// loaded component type has it, the short name ("Image").
/// </summary>
public static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>The type, or null with the reason (unknown, or a short name shared by several types).</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (Cache.TryGetValue(name, out var cached) && cached is not null) return cached;
        var matches = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic)
            .SelectMany(LoadableTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && (t.FullName == name || t.Name == name))
            .ToList();
        var exact = matches.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1 || matches.Count == 1)
        {
            var type = exact.Count == 1 ? exact[0] : matches[0];
            Cache[name] = type;
            return type;
        }
        problem = matches.Count == 0
            ? $"unknown component type \"{name}\""
            : $"component type \"{name}\" is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); give the full name";
        return null;
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
