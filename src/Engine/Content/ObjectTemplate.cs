namespace Pinwheel.Content;

/// <summary>An object template loaded from a bundle or the built-in resources; each instantiation makes a new hierarchy.</summary>
public sealed class ObjectTemplate : EngineObject
{
    public ObjectTemplate(string name, TemplateNode root, string? bundle)
    {
        Name = name;
        Root = root;
        Bundle = bundle;
    }

    public TemplateNode Root { get; }
    /// <summary>The bundle it came from: references that name no bundle look there.</summary>
    public string? Bundle { get; }

    /// <summary>Makes the objects in the active scene (or under <paramref name="parent"/>, keeping the template's local pose).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        ThrowIfDestroyed();
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread");
        var instantiator = new TemplateInstantiator($"template \"{Name}\"", Bundle, ContentLibrary.Of(engine), engine);
        var root = instantiator.Build([Root], pathsFromRootName: false)[0];
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        instantiator.Activate(root);
        return root;
    }
}

public sealed class ObjectTemplateLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Template;
    public override Type AssetClass => typeof(ObjectTemplate);
    public override object Decode(AssetData data) => TemplateDocument.ParseTemplate(data.Bytes, $"{data.Source}: template \"{data.Name}\"");
    public override object Create(object decoded, AssetData data) =>
        new ObjectTemplate(data.Name, (TemplateNode)decoded, data.BundleName);
}
