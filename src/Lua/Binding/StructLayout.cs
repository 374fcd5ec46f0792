using System.Reflection;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// What of a struct crosses as the fields of its Lua table: its public fields, or, for a struct without any
/// (a positional record such as a ray or a hit), the properties its widest matching constructor takes, in that
/// constructor's order. Read back, the fields are set on a default value or passed to that constructor.
/// </summary>
sealed class StructLayout
{
    StructLayout(IReadOnlyList<MemberInfo> members, ConstructorInfo? constructor)
    {
        Members = members;
        Constructor = constructor;
    }

    /// <summary>Fields (<see cref="FieldInfo"/>) or properties (<see cref="PropertyInfo"/>).</summary>
    public IReadOnlyList<MemberInfo> Members { get; }

    /// <summary>Null when the members are fields assigned one by one.</summary>
    public ConstructorInfo? Constructor { get; }

    public bool IsTableField(string name) => Members.Any(m => m.Name == name);

    /// <summary>The Lua name of a value type's data: lower camel case ("X" → "x", "XMin" → "xMin", "UV" → "uv").</summary>
    public static string LuaName(string csharpName)
    {
        int upper = 0;
        while (upper < csharpName.Length && char.IsUpper(csharpName[upper])) upper++;
        if (upper == 0) return csharpName;
        int lowered = upper == csharpName.Length || upper == 1 ? upper : upper - 1;
        return csharpName[..lowered].ToLowerInvariant() + csharpName[lowered..];
    }

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <returns>Null when the struct has neither public fields nor a constructor of its own properties.</returns>
    public static StructLayout? Of(Type type)
    {
        const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
        var fields = type.GetFields(Instance);
        if (fields.Length > 0) return new StructLayout(fields, null);
        var constructor = type.GetConstructors()
            .Where(c => c.GetParameters() is { Length: > 0 } ps && ps.All(p => type.GetProperty(p.Name!, Instance) is { CanRead: true } property
                && property.PropertyType == p.ParameterType))
            .OrderByDescending(c => c.GetParameters().Length)
            .FirstOrDefault();
        if (constructor == null) return null;
        return new StructLayout([.. constructor.GetParameters().Select(p => (MemberInfo)type.GetProperty(p.Name!, Instance)!)], constructor);
    }
}
