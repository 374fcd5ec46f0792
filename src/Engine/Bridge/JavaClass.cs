namespace Pinwheel.Bridge;

/// <summary>A Java class found by its fully qualified name: its static fields and methods, and method IDs for raw calls.</summary>
public sealed class JavaClass
{
    /// <exception cref="JavaException">java.lang.ClassNotFoundException when no class has that name.</exception>
    public JavaClass(string className) : this(JavaBridge.Current, className) { }

    public JavaClass(JavaBridge bridge, string className)
    {
        Bridge = bridge;
        Definition = bridge.FindClass(className);
    }

    public JavaBridge Bridge { get; }
    public JavaClassDefinition Definition { get; }
    public string Name => Definition.Name;

    /// <summary>Reads a static field as bool, int, long, float, string or <see cref="JavaObject"/> (a new reference to release).</summary>
    /// <exception cref="JavaException">java.lang.NoSuchFieldError when there is no such field of that type.</exception>
    public T? GetStatic<T>(string field)
    {
        var wanted = JavaBridge.RequestedType<T>();
        for (var c = Definition; c is not null; c = c.SuperClassName is { } s && Bridge.IsDefined(s) ? Bridge.FindClass(s) : null)
        {
            if (!c.TryGetStaticField(field, out var type, out var value)) continue;
            bool fits = type.Kind == wanted.Kind && (!wanted.IsReference || wanted.ClassName == JavaStandardLibrary.ObjectClass || type.ClassName == wanted.ClassName);
            if (!fits) break;
            return Bridge.FromJava<T>(value);
        }
        throw new JavaException(JavaException.NoSuchField, $"no static field {field} of type {wanted} in class {Name}");
    }

    public void CallStatic(string method, params object?[]? args)
    {
        var values = Bridge.ToJava(args);
        Bridge.Invoke(Bridge.Resolve(Definition, method, values, null, isStatic: true), null, values);
    }

    public T? CallStatic<T>(string method, params object?[]? args)
    {
        var values = Bridge.ToJava(args);
        var m = Bridge.Resolve(Definition, method, values, JavaBridge.RequestedType<T>(), isStatic: true);
        return Bridge.FromJava<T>(Bridge.Invoke(m, null, values));
    }

    /// <summary>The ID of an instance method by its JNI signature, for <see cref="JavaObject.CallObjectMethod"/>.</summary>
    /// <exception cref="JavaException">java.lang.NoSuchMethodError when the class has no such method.</exception>
    public JavaMethodId GetMethodID(string name, string signature) => new(Bridge.ResolveBySignature(Definition, name, signature));

    public override string ToString() => Name;
}

/// <summary>A method found once by name and signature and then called directly.</summary>
public sealed class JavaMethodId
{
    internal JavaMethodId(JavaMethodDefinition method) => Method = method;

    internal JavaMethodDefinition Method { get; }
    public string Name => Method.Name;
    public string Signature => Method.Signature;

    public override string ToString() => Method.ToString();
}

/// <summary>One argument of a raw call (a JNI jvalue): a Java object reference or a primitive.</summary>
public readonly struct JavaValue
{
    internal readonly object? Value;

    JavaValue(object? value) => Value = value;

    public static JavaValue Null => default;

    public static implicit operator JavaValue(JavaObject? value) => new(value);
    public static implicit operator JavaValue(int value) => new(value);
    public static implicit operator JavaValue(long value) => new(value);
    public static implicit operator JavaValue(bool value) => new(value);
    public static implicit operator JavaValue(float value) => new(value);
}
