namespace Pinwheel.Bridge;

/// <summary>
/// A Java throwable that crossed the bridge: a class or member that does not exist, or an exception thrown
/// inside the Java code. <see cref="JavaClassName"/> names the throwable ("java.lang.NoSuchMethodError").
/// </summary>
public sealed class JavaException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string Runtime = "java.lang.RuntimeException";
    public const string IllegalArgument = "java.lang.IllegalArgumentException";
    public const string NullPointer = "java.lang.NullPointerException";

    public JavaException(string javaClassName, string message, Exception? inner = null)
        : base($"{javaClassName}: {message}", inner)
    {
        JavaClassName = javaClassName;
        JavaMessage = message;
    }

    public string JavaClassName { get; }
    /// <summary>The throwable's own message, without the class name.</summary>
    public string JavaMessage { get; }
}
