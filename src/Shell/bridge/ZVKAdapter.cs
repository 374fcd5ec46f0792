using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>
/// What every adapter does: look up the Java method name of an operation in its fixed table, and call it with
/// exactly the given arguments on its manager's Java object, returning the answer unchanged.
/// </summary>
public abstract class ZVKAdapter(IReadOnlyDictionary<string, string> javaMethods)
{
    /// <summary>Operation name to Java method name.</summary>
    public IReadOnlyDictionary<string, string> JavaMethods { get; } = javaMethods;

    protected abstract JavaObject Manager();

    protected void Call(string operation, params object?[] args) => Manager().Call(JavaMethods[operation], args);

    protected T? Call<T>(string operation, params object?[] args) => Manager().Call<T>(JavaMethods[operation], args);
}
