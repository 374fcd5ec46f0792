namespace Pinwheel.Bridge;

/// <summary>
/// A reference to an object on the Java side. Calls go by method name with the Java types of the arguments
/// (string, int, long, bool, float, JavaObject); results are read as bool, int, long, float, string or JavaObject.
/// A reference is released with <see cref="Dispose"/> and must not be used afterwards.
/// </summary>
public sealed class JavaObject : IDisposable
{
    object? _target;

    JavaObject(JavaBridge bridge, object target, bool _)
    {
        Bridge = bridge;
        _target = target;
        bridge.AddReference();
    }

    /// <summary>A new reference to a Java value (a string or a <see cref="JavaInstance"/>).</summary>
    internal static JavaObject Wrap(JavaBridge bridge, object target) => new(bridge, target, false);

    /// <summary>Creates an object of the named class with the constructor that takes these arguments.</summary>
    public JavaObject(string className, params object?[]? args) : this(JavaBridge.Current, className, args) { }

    public JavaObject(JavaBridge bridge, string className, params object?[]? args)
    {
        Bridge = bridge;
        var definition = bridge.FindClass(className);
        var values = bridge.ToJava(args ?? []);
        var constructor = bridge.Resolve(definition, JavaClassDefinition.ConstructorName, values, null, isStatic: false);
        _target = bridge.Invoke(constructor, null, values)
            ?? throw new InvalidOperationException($"the constructor {constructor} returned nothing");
        bridge.AddReference();
    }

    /// <summary>A new java.lang.String (JNI NewStringUTF).</summary>
    public static JavaObject NewString(string text) => Wrap(JavaBridge.Current, text ?? throw new ArgumentNullException(nameof(text)));

    public JavaBridge Bridge { get; }

    /// <summary>The Java value: a <see cref="string"/> for java.lang.String, otherwise a <see cref="JavaInstance"/>.</summary>
    public object Target => _target ?? throw new ObjectDisposedException(nameof(JavaObject), "this Java reference has been released");

    public bool IsReleased => _target is null;

    public string ClassName => Bridge.ClassOf(Target).Name;

    /// <summary>Calls a method and ignores whatever it returns.</summary>
    public void Call(string method, params object?[]? args)
    {
        var values = Bridge.ToJava(args);
        Bridge.Invoke(Bridge.Resolve(Bridge.ClassOf(Target), method, values, null, isStatic: false), Target, values);
    }

    public T? Call<T>(string method, params object?[]? args)
    {
        var values = Bridge.ToJava(args);
        var m = Bridge.Resolve(Bridge.ClassOf(Target), method, values, JavaBridge.RequestedType<T>(), isStatic: false);
        return Bridge.FromJava<T>(Bridge.Invoke(m, Target, values));
    }

    /// <summary>The object's class (JNI GetObjectClass).</summary>
    public JavaClass GetRawClass() => new(Bridge, ClassName);

    /// <summary>
    /// Calls a method that returns an object through its ID (JNI CallObjectMethodA). The result is a new reference
    /// for the caller to release, or null.
    /// </summary>
    public JavaObject? CallObjectMethod(JavaMethodId method, ReadOnlySpan<JavaValue> args)
    {
        var m = method.Method;
        var self = Target;
        if (!Bridge.IsAssignable(Bridge.ClassOf(self).Name, m.Owner.Name))
            throw new JavaException(JavaException.IllegalArgument, $"{m} called on an object of class {ClassName}");
        if (!m.Result.IsReference)
            throw new JavaException(JavaException.IllegalArgument, $"{m} does not return an object");
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            values[i] = args[i].Value is JavaObject o ? Bridge.ToJava(o) : args[i].Value;
        if (!Bridge.Fits(m.Parameters, values))
            throw new JavaException(JavaException.IllegalArgument, $"the arguments do not match {m}");
        return Bridge.FromJava<JavaObject>(Bridge.Invoke(m, self, values));
    }

    public void Dispose()
    {
        if (_target is null) return;
        _target = null;
        Bridge.ReleaseReference();
    }

    public override string ToString() => _target is null ? "released Java reference" : $"{ClassName} {_target}";
}
