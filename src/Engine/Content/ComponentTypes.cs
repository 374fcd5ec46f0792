using System.Reflection;

namespace Pinwheel.Content;

/// <summary>
/// Finds component types by the names templates give them: the full name ("Pinwheel.UI.Image") or, when only one
/// loaded component type has it, the short name ("Image").
/// </summary>
public static class ComponentTypes
{
    static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    static readonly Lock Gate = new();
    // Every component type of the assemblies looked through so far, under its full name and its short name.
    static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Indexed = [];

    /// <summary>The type, or null with the reason (unknown, or a short name shared by several types).</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        List<Type> matches;
        lock (Gate)
        {
            IndexNewAssemblies();
            matches = ByName.TryGetValue(name, out var found) ? found : [];
        }
        var exact = matches.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) return exact[0];
        if (matches.Count == 1) return matches[0];
        problem = matches.Count == 0
            ? $"unknown component type \"{name}\""
            : $"component type \"{name}\" is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); give the full name";
        return null;
    }

    // A component type can only live in the engine or in an assembly built against it, so the framework's
    // thousands of types are never loaded to be looked at (that scan once cost a third of the first frame).
    static void IndexNewAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !Indexed.Add(assembly) || !BuiltAgainstEngine(assembly)) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type)) continue;
                Add(type.FullName ?? type.Name, type);
                if (type.FullName != type.Name) Add(type.Name, type);
            }
        }
    }

    static void Add(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out var list)) ByName[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    static bool BuiltAgainstEngine(Assembly assembly)
    {
        if (assembly == EngineAssembly) return true;
        string engine = EngineAssembly.GetName().Name!;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == engine);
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
