namespace Pinwheel.Rendering;

/// <summary>
/// A component that draws its object in the world: materials, a sorting layer and order, and an optional
/// property block that overrides the shared material's values for this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Stored, so copies and templates ("_materials": [{"$asset": ...}]) carry them. Ownership is not: a copy
    // shares the materials and makes its own instance on first use of Material.
    [Stored] Material?[] _materials = [];
    [Stored] int _sortingOrder;
    bool[] _ownsMaterial = [];
    MaterialPropertyBlock? _block;
    int _sortingLayerId;
    string _sortingLayerName = "Default";

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            SetOwned(0, false);
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? []).Clone(); _ownsMaterial = new bool[_materials.Length]; }
    }

    /// <summary>This renderer's own copy of its first material, made on first use, so changes stay here.</summary>
    public Material? Material
    {
        get => MaterialAt(0);
        set => SharedMaterial = value;
    }

    public Material?[] Materials => Enumerable.Range(0, _materials.Length).Select(MaterialAt).ToArray();

    Material? MaterialAt(int i)
    {
        if (i >= _materials.Length || _materials[i] is not { } shared) return null;
        if (i >= _ownsMaterial.Length || !_ownsMaterial[i])
        {
            _materials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
            SetOwned(i, true);
        }
        return _materials[i];
    }

    void SetOwned(int i, bool owned)
    {
        if (_ownsMaterial.Length != _materials.Length) Array.Resize(ref _ownsMaterial, _materials.Length);
        _ownsMaterial[i] = owned;
    }

    internal ReadOnlySpan<Material?> MaterialList => _materials;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            int id = SortingLayer.NameToId(value ?? "");
            if (id < 0)
            {
                Log.Warning("RENDER", $"sorting layer '{value}' does not exist; '{SceneObject.Name}' draws in \"Default\"");
                id = 0;
            }
            _sortingLayerName = SortingLayer.IdToName(id);
            _sortingLayerId = id;
        }
    }

    public int SortingLayerId
    {
        get => _sortingLayerId;
        set { _sortingLayerId = value; _sortingLayerName = SortingLayer.IdToName(value); }
    }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Copies the block's values in (null or empty removes the overrides).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) { _block = null; return; }
        (_block ??= new MaterialPropertyBlock()).CopyValuesFrom(block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block == null) destination.Clear();
        else destination.CopyValuesFrom(_block);
    }

    public bool HasPropertyBlock => _block != null;
    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when some camera drew the renderer in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }
    internal int SeenFrame = -1;
    /// <summary>Registration order, so draws with equal sort keys keep a stable order.</summary>
    internal long Sequence;
    // Its place in the render world's list, -1 while not in it.
    internal int WorldIndex = -1;
    internal int ListenersCheckedAt = -1;
    internal bool HasListeners;

    /// <summary>Adds what the renderer draws to the camera's draw list.</summary>
    internal abstract void Draw(DrawList list);

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Engine).Add(this);
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Engine).Remove(this);
}
