using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>
/// Makes scene objects from template nodes: creates every object and component, sets every field and resolves
/// every reference, and only then lets creation and enabling run, so components see a complete hierarchy.
/// What does not fit (unknown types or fields, values of the wrong kind, missing assets) is logged with the
/// template's name and the object's path, and left out; the rest loads.
/// </summary>
sealed class TemplateInstantiator : IReferenceResolver
{
    readonly string _source;
    readonly Engine _engine;
    readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    // Paths that siblings of one name share: a reference to one is told, then takes the first.
    readonly HashSet<string> _ambiguousPaths = new(StringComparer.Ordinal);
    readonly List<SceneObject> _created = [];
    readonly List<(Component Component, TemplateComponent Data, string Path)> _components = [];
    string _currentPath = "";

    /// <param name="source">How messages name the template: "template \"Launch\"" or "scene \"Menu\"".</param>
    public TemplateInstantiator(string source, string? ownBundle, ContentLibrary library, Engine engine)
    {
        _source = source;
        _engine = engine;
        Assets = new AssetReferences(library, ownBundle, source);
    }

    /// <summary>Builds the nodes as roots of the scene being created; references use paths that start with each root's name.</summary>
    public List<SceneObject> Build(IReadOnlyList<TemplateNode> roots, bool pathsFromRootName)
    {
        _engine.CheckMainThread("instantiate a template");
        var shells = roots.Select(r => CreateShell(r, null, pathsFromRootName ? r.Name : "")).ToList();
        foreach (var (component, data, path) in _components) SetFields(component, data, path);
        foreach (var obj in _created) obj.UnderConstruction = false;
        return shells;
    }

    public void Activate(SceneObject root) => _engine.RefreshActivation(root);

    SceneObject CreateShell(TemplateNode node, SceneObject? parent, string path)
    {
        var obj = new SceneObject(node.Name, _engine, construct: true) { Tag = node.Tag, Layer = node.Layer };
        obj.SetActiveSelfRaw(node.Active);
        _created.Add(obj);
        if (!_byPath.TryAdd(path, obj)) _ambiguousPaths.Add(path);
        if (parent is not null)
        {
            obj.Transform.Detach();
            obj.Transform.AttachUnder(parent.Transform);
        }
        foreach (var data in node.Components)
        {
            if (CreateComponent(obj, data, node.Path) is { } component) _components.Add((component, data, node.Path));
        }
        var transform = obj.Transform;
        if (node.Position is { } position) transform.LocalPosition = position;
        if (node.Rotation is { } rotation) transform.LocalEulerAngles = rotation;
        if (node.Scale is { } scale) transform.LocalScale = scale;
        foreach (var child in node.Children) CreateShell(child, obj, path.Length == 0 ? child.Name : path + "/" + child.Name);
        return obj;
    }

    Component? CreateComponent(SceneObject obj, TemplateComponent data, string path)
    {
        var type = ComponentTypes.Find(data.Type, out var problem);
        if (type is null)
        {
            Report(path, problem!);
            return null;
        }
        if (type == typeof(Transform)) return obj.Transform;
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            Report(path, $"component type \"{data.Type}\" has no parameterless constructor");
            return null;
        }
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        // A constructor that throws costs its own component only, as an unknown type does.
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            Report(path, $"component type \"{data.Type}\" could not be created ({inner.GetType().Name}: {inner.Message}); it is left out");
            return null;
        }
        return obj.AttachComponent(component);
    }

    void SetFields(Component component, TemplateComponent data, string path)
    {
        _currentPath = path;
        var info = component.TypeInfo;
        foreach (var (name, value) in data.Fields)
        {
            var field = info.FindStoredField(name);
            if (field is null)
            {
                Report(path, $"{component.GetType().Name} has no stored field \"{name}\"");
                continue;
            }
            var converted = FieldValues.Convert(value, field.FieldType, this, out var problem);
            if (problem is not null)
            {
                Report(path, $"{component.GetType().Name}.{name}: {problem}");
                continue;
            }
            field.SetValue(component, converted);
        }
        if (component is Transform transform) transform.Invalidated();
        if (component is Behaviour behaviour && data.Enabled is { } enabled) behaviour.Enabled = enabled;
    }

    void Report(string path, string problem) => Log.Warning(ContentLibrary.LogCategory, $"{_source}: {path}: {problem}");

    public SceneObject? FindObject(string path)
    {
        string key = path.Trim('/');
        if (_ambiguousPaths.Contains(key)) Report(_currentPath, $"the reference \"{key}\" names more than one object; the first is taken");
        return _byPath.GetValueOrDefault(key);
    }

    public AssetReferences Assets { get; }
}
