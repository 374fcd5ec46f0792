namespace Pinwheel.Bridge;

/// <summary>
/// The code of a Java method. <paramref name="self"/> is the receiver (null for static methods): a
/// <see cref="string"/> for java.lang.String, otherwise a <see cref="JavaInstance"/>. Arguments and the result are
/// Java values: null, bool, int, long, float, string or <see cref="JavaInstance"/>.
/// </summary>
public delegate object? JavaMethodBody(object? self, object?[] args);

/// <summary>One parameter of a Java method: its type and a name for records and messages.</summary>
public readonly record struct JavaParameter(string Name, JavaType Type);

/// <summary>A method (or a constructor, named "&lt;init&gt;") of a Java class.</summary>
public sealed class JavaMethodDefinition
{
    internal JavaMethodDefinition(JavaClassDefinition owner, string name, JavaType result, JavaParameter[] parameters, bool isStatic, JavaMethodBody body)
    {
        Owner = owner;
        Name = name;
        Result = result;
        Parameters = parameters;
        IsStatic = isStatic;
        Body = body;
        Signature = JavaType.Signature(parameters.Select(p => p.Type), result);
    }

    public JavaClassDefinition Owner { get; }
    public string Name { get; }
    public JavaType Result { get; }
    public IReadOnlyList<JavaParameter> Parameters { get; }
    public bool IsStatic { get; }
    public string Signature { get; }
    internal JavaMethodBody Body { get; }

    public override string ToString() => $"{Owner.Name}.{Name}{Signature}";
}

/// <summary>An object on the Java side: its class and whatever state its methods keep.</summary>
public sealed class JavaInstance(JavaClassDefinition javaClass, object? state = null)
{
    public JavaClassDefinition Class { get; } = javaClass;
    public object? State { get; set; } = state;

    public override string ToString() => $"{Class.Name}@{GetHashCode():x}";
}

/// <summary>
/// A Java class as the bridge's virtual machine knows it: name, super class and interfaces, static fields,
/// constructors and methods. Built once and handed to <see cref="JavaBridge.DefineClass"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    public const string ConstructorName = "<init>";

    readonly Dictionary<string, (JavaType Type, object? Value)> _staticFields = new(StringComparer.Ordinal);
    readonly List<JavaMethodDefinition> _methods = new();

    public JavaClassDefinition(string name, string? superClass = JavaStandardLibrary.ObjectClass, params string[] interfaces)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        SuperClassName = name == JavaStandardLibrary.ObjectClass ? null : superClass;
        Interfaces = interfaces;
    }

    public string Name { get; }
    public string? SuperClassName { get; }
    public IReadOnlyList<string> Interfaces { get; }
    public IReadOnlyList<JavaMethodDefinition> Methods => _methods;

    /// <summary>Declares (or replaces) a static field.</summary>
    public JavaClassDefinition StaticField(string name, JavaType type, object? value)
    {
        _staticFields[name] = (type, value);
        return this;
    }

    public bool TryGetStaticField(string name, out JavaType type, out object? value)
    {
        bool found = _staticFields.TryGetValue(name, out var field);
        (type, value) = field;
        return found;
    }

    public JavaClassDefinition Method(string name, JavaType result, JavaMethodBody body) => Method(name, result, [], body);

    public JavaClassDefinition Method(string name, JavaType result, JavaParameter[] parameters, JavaMethodBody body) =>
        Add(name, result, parameters, isStatic: false, body);

    public JavaClassDefinition StaticMethod(string name, JavaType result, JavaParameter[] parameters, JavaMethodBody body) =>
        Add(name, result, parameters, isStatic: true, body);

    /// <summary>A constructor; <paramref name="create"/> returns the new object (a <see cref="JavaInstance"/>, or the string for java.lang.String).</summary>
    public JavaClassDefinition Constructor(JavaParameter[] parameters, Func<object?[], object> create) =>
        Add(ConstructorName, JavaType.Void, parameters, isStatic: false, (_, args) => create(args));

    JavaClassDefinition Add(string name, JavaType result, JavaParameter[] parameters, bool isStatic, JavaMethodBody body)
    {
        var method = new JavaMethodDefinition(this, name, result, parameters, isStatic, body);
        if (_methods.Any(m => m.Name == name && m.Signature == method.Signature))
            throw new InvalidOperationException($"{Name} already has a method {name}{method.Signature}");
        _methods.Add(method);
        return this;
    }

    /// <summary>A new object of this class with the given state, as constructors and the Java code create them.</summary>
    public JavaInstance NewInstance(object? state = null) => new(this, state);

    public override string ToString() => Name;
}
