namespace Pinwheel.Bridge;

/// <summary>
/// The engine's Java-object bridge: the virtual machine in which Java classes live (defined by whoever plays the
/// device's native side, see <see cref="DefineClass"/>), the lookups and calls of <see cref="JavaClass"/> and
/// <see cref="JavaObject"/>, and the way back: native messages (target scene object, method, one string) that any
/// thread may send and that reach the main thread between frames.
/// </summary>
public sealed class JavaBridge : EngineSystem
{
    public const string LogCategory = "BRIDGE";

    /// <summary>The engine's player class; its static field <see cref="CurrentActivityField"/> holds the app's activity.</summary>
    public const string PlayerClass = "org.pinwheel.engine.PinwheelPlayer";
    public const string CurrentActivityField = "currentActivity";

    readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);
    int _liveReferences;

    public JavaBridge() => JavaStandardLibrary.DefineInto(this);

    /// <summary>The bridge of the calling thread's engine.</summary>
    /// <exception cref="JavaException">No engine runs on this thread, or it has no bridge (no Java virtual machine).</exception>
    public static JavaBridge Current =>
        Pinwheel.Engine.Current?.GetSystem<JavaBridge>()
        ?? throw new JavaException("java.lang.UnsatisfiedLinkError", "no Java virtual machine runs here: the engine of this thread has no JavaBridge system");

    /// <summary>Java references handed out and not yet released (<see cref="JavaObject.Dispose"/>).</summary>
    public int LiveReferences => Volatile.Read(ref _liveReferences);

    public IEnumerable<string> ClassNames => _classes.Keys;

    public void DefineClass(JavaClassDefinition definition)
    {
        if (!_classes.TryAdd(definition.Name, definition))
            throw new InvalidOperationException($"the Java class {definition.Name} is already defined");
    }

    public bool IsDefined(string className) => _classes.ContainsKey(className);

    /// <exception cref="JavaException">java.lang.ClassNotFoundException when no class has that name.</exception>
    public JavaClassDefinition FindClass(string className) =>
        _classes.GetValueOrDefault(className) ?? throw new JavaException(JavaException.ClassNotFound, className);

    /// <summary>Whether a value of class <paramref name="from"/> may be used where <paramref name="to"/> is expected.</summary>
    public bool IsAssignable(string from, string to)
    {
        if (to == JavaStandardLibrary.ObjectClass) return true;
        for (var c = _classes.GetValueOrDefault(from); c is not null; c = c.SuperClassName is { } s ? _classes.GetValueOrDefault(s) : null)
            if (c.Name == to || c.Interfaces.Contains(to)) return true;
        return from == to;
    }

    /// <summary>
    /// Sends a native message: on the main thread, at the start of the next frame, the named method of the active
    /// scene object named <paramref name="target"/> receives <paramref name="payload"/>. Safe from any thread.
    /// </summary>
    public void SendNativeMessage(string target, string method, string? payload)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(method);
        Engine.Post(() => Deliver(target, method, payload ?? ""));
    }

    static void Deliver(string target, string method, string payload)
    {
        var receiver = SceneObject.Find(target);
        if (receiver is null)
        {
            Log.Warning(LogCategory, $"native message {method} for '{target}' dropped: no active scene object has that name");
            return;
        }
        receiver.SendMessage(method, payload);
    }

    // ---- calls, for JavaClass and JavaObject ----

    internal void AddReference() => Interlocked.Increment(ref _liveReferences);
    internal void ReleaseReference() => Interlocked.Decrement(ref _liveReferences);

    internal JavaClassDefinition ClassOf(object target) =>
        target is JavaInstance instance ? instance.Class : FindClass(JavaStandardLibrary.StringClass);

    /// <summary>The method that a call by name with these arguments reaches; <paramref name="result"/> null for a void call, which takes any result.</summary>
    internal JavaMethodDefinition Resolve(JavaClassDefinition javaClass, string name, object?[] args, JavaType? result, bool isStatic)
    {
        for (var c = javaClass; c is not null; c = c.SuperClassName is { } s ? _classes.GetValueOrDefault(s) : null)
            foreach (var m in c.Methods)
                if (m.Name == name && m.IsStatic == isStatic && Fits(m.Parameters, args) && ResultFits(m.Result, result))
                    return m;
        string wanted = JavaType.Signature(args.Select(TypeOfValue), result ?? JavaType.Void);
        throw new JavaException(JavaException.NoSuchMethod, $"no {(isStatic ? "static " : "")}method {name}{wanted} in class {javaClass.Name}");
    }

    internal JavaMethodDefinition ResolveBySignature(JavaClassDefinition javaClass, string name, string signature)
    {
        for (var c = javaClass; c is not null; c = c.SuperClassName is { } s ? _classes.GetValueOrDefault(s) : null)
            foreach (var m in c.Methods)
                if (m.Name == name && !m.IsStatic && m.Signature == signature) return m;
        throw new JavaException(JavaException.NoSuchMethod, $"no method {name}{signature} in class {javaClass.Name}");
    }

    internal bool Fits(IReadOnlyList<JavaParameter> parameters, object?[] args)
    {
        if (parameters.Count != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!Fits(parameters[i].Type, args[i])) return false;
        return true;
    }

    bool Fits(JavaType type, object? value) => value switch
    {
        null => type.IsReference,
        bool => type.Kind == JavaKind.Boolean,
        int => type.Kind == JavaKind.Int,
        long => type.Kind == JavaKind.Long,
        float => type.Kind == JavaKind.Float,
        string => type.IsReference && IsAssignable(JavaStandardLibrary.StringClass, type.ClassName),
        JavaInstance instance => type.IsReference && IsAssignable(instance.Class.Name, type.ClassName),
        _ => false,
    };

    static bool ResultFits(JavaType declared, JavaType? requested) =>
        requested is not { } wanted
        || (declared.Kind == wanted.Kind && (!wanted.IsReference || wanted.ClassName == JavaStandardLibrary.ObjectClass || declared.ClassName == wanted.ClassName));

    static JavaType TypeOfValue(object? value) => value switch
    {
        bool => JavaType.Boolean,
        int => JavaType.Int,
        long => JavaType.Long,
        float => JavaType.Float,
        string => JavaType.String,
        JavaInstance instance => JavaType.Class(instance.Class.Name),
        _ => JavaType.Object,
    };

    /// <summary>Runs Java code; whatever it throws reaches the caller as a <see cref="JavaException"/>.</summary>
    internal object? Invoke(JavaMethodDefinition method, object? self, object?[] args)
    {
        object? result;
        try
        {
            result = method.Body(self, args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new JavaException(JavaException.Runtime, $"{ex.GetType().Name} in {method}: {ex.Message}", ex);
        }
        if (method.Name != JavaClassDefinition.ConstructorName && method.Result.Kind != JavaKind.Void && !Fits(method.Result, result))
            throw new InvalidOperationException($"{method} returned {result?.GetType().Name ?? "null"}, which is not a {method.Result}");
        return result;
    }

    /// <summary>A C# argument as a Java value: strings, int, long, bool, float and Java objects travel; nothing else does.</summary>
    internal object? ToJava(object? arg) => arg switch
    {
        null or string or int or long or bool or float => arg,
        JavaObject o when o.Bridge != this => throw new ArgumentException($"the Java object {o} belongs to another Java virtual machine"),
        JavaObject o => o.Target,
        _ => throw new ArgumentException($"a {arg.GetType().Name} cannot be passed to Java: pass string, int, long, bool, float or a JavaObject"),
    };

    internal object?[] ToJava(object?[]? args)
    {
        // A lone literal null is one null argument, as in Call("m", null).
        if (args is null) return [null];
        var converted = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) converted[i] = ToJava(args[i]);
        return converted;
    }

    internal static JavaType RequestedType<T>()
    {
        var t = typeof(T);
        if (t == typeof(bool)) return JavaType.Boolean;
        if (t == typeof(int)) return JavaType.Int;
        if (t == typeof(long)) return JavaType.Long;
        if (t == typeof(float)) return JavaType.Float;
        if (t == typeof(string)) return JavaType.String;
        if (t == typeof(JavaObject)) return JavaType.Object;
        throw new ArgumentException($"Java results are read as bool, int, long, float, string or JavaObject, not {t.Name}");
    }

    internal T? FromJava<T>(object? value)
    {
        if (typeof(T) == typeof(JavaObject)) return value is null ? default : (T)(object)JavaObject.Wrap(this, value);
        if (value is null) return default;
        return (T)value;
    }
}
