using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>A scene described as data: its name and root objects, in the template format.</summary>
public sealed class SceneData : EngineObject
{
    public SceneData(string name, IReadOnlyList<TemplateNode> objects, string? bundle)
    {
        Name = name;
        Objects = objects;
        Bundle = bundle;
    }

    public IReadOnlyList<TemplateNode> Objects { get; }
    public string? Bundle { get; }

    /// <summary>Makes the scene's objects in the scene being loaded; paths in references start with a root's name.</summary>
    public void Build(Scene scene)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread");
        var library = ContentLibrary.Of(engine);
        // The pictures and other built-in resources the objects refer to decode on workers while the objects are made.
        _ = library.Builtins?.Prefetch(BuiltinReferences());
        var instantiator = new TemplateInstantiator($"scene \"{Name}\"", Bundle, library, engine);
        foreach (var root in instantiator.Build(Objects, pathsFromRootName: true)) instantiator.Activate(root);
    }

    /// <summary>
    /// Finds the component types these objects use and what the engine needs to know of each (its lifecycle calls,
    /// stored fields and constructor), so that a build later finds them ready. Safe on any thread: a worker can do it
    /// before the scene is built. Unknown types are left for the build to report.
    /// </summary>
    public static void PrepareComponentTypes(IEnumerable<TemplateNode> objects)
    {
        foreach (var node in objects)
        {
            foreach (var component in node.Components)
                if (ComponentTypes.Find(component.Type, out _) is { } type)
                {
                    ComponentTypeInfo.Of(type);
                    type.GetConstructor(Type.EmptyTypes);
                }
            PrepareComponentTypes(node.Children);
        }
    }

    /// <summary>The names of the built-in resources the scene's fields refer to ("$builtin"), each once.</summary>
    public IReadOnlyList<string> BuiltinReferences()
    {
        var names = new List<string>();
        void Visit(JsonElement value)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    if (value.TryGetProperty("$builtin", out var name) && name.ValueKind == JsonValueKind.String && !names.Contains(name.GetString()!))
                        names.Add(name.GetString()!);
                    foreach (var property in value.EnumerateObject()) Visit(property.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in value.EnumerateArray()) Visit(item);
                    break;
            }
        }
        void VisitNode(TemplateNode node)
        {
            foreach (var component in node.Components)
                foreach (var (_, value) in component.Fields) Visit(value);
            foreach (var child in node.Children) VisitNode(child);
        }
        foreach (var root in Objects) VisitNode(root);
        return names;
    }
}

public sealed class SceneDataLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Scene;
    public override Type AssetClass => typeof(SceneData);
    public override object Decode(AssetData data) => TemplateDocument.ParseScene(data.Bytes, $"{data.Source}: scene \"{data.Name}\"");

    public override object Create(object decoded, AssetData data)
    {
        var (name, objects) = ((string, IReadOnlyList<TemplateNode>))decoded;
        return new SceneData(name, objects, data.BundleName);
    }
}
