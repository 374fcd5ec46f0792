namespace Pinwheel.Bridge;

public enum JavaKind { Void, Boolean, Int, Long, Float, Object }

/// <summary>
/// A Java type as method signatures name it: a primitive, void, or a class by its fully qualified name.
/// </summary>
public readonly record struct JavaType(JavaKind Kind, string ClassName = "")
{
    public static readonly JavaType Void = new(JavaKind.Void);
    public static readonly JavaType Boolean = new(JavaKind.Boolean);
    public static readonly JavaType Int = new(JavaKind.Int);
    public static readonly JavaType Long = new(JavaKind.Long);
    public static readonly JavaType Float = new(JavaKind.Float);
    public static readonly JavaType String = Class(JavaStandardLibrary.StringClass);
    public static readonly JavaType Object = Class(JavaStandardLibrary.ObjectClass);

    public static JavaType Class(string className) => new(JavaKind.Object, className);

    public bool IsReference => Kind == JavaKind.Object;

    /// <summary>The JNI descriptor: "Z", "I", "J", "F", "V" or "Ljava/lang/String;".</summary>
    public string Descriptor => Kind switch
    {
        JavaKind.Void => "V",
        JavaKind.Boolean => "Z",
        JavaKind.Int => "I",
        JavaKind.Long => "J",
        JavaKind.Float => "F",
        _ => "L" + ClassName.Replace('.', '/') + ";",
    };

    /// <summary>A JNI method signature such as "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;".</summary>
    public static string Signature(IEnumerable<JavaType> parameters, JavaType result) =>
        "(" + string.Concat(parameters.Select(p => p.Descriptor)) + ")" + result.Descriptor;

    public override string ToString() => IsReference ? ClassName : Kind.ToString().ToLowerInvariant();
}
