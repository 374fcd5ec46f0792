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
        var instantiator = new TemplateInstantiator($"scene \"{Name}\"", Bundle, ContentLibrary.Of(engine), engine);
        foreach (var root in instantiator.Build(Objects, pathsFromRootName: true)) instantiator.Activate(root);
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
