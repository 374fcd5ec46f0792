using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// One camera's draws for one pass: collected from the visible renderers, sorted by sorting layer, order
/// and distance (far first), then drawn; neighbouring sprites with the same texture, material and
/// property block go out as one batch.
/// </summary>
sealed class DrawList(bool keepBuffers)
{
    /// <summary>
    /// One sprite batch of the last frame, by its place in the frame. A batch of the same sprites with the same quads
    /// two frames running (sprites that do not move) is uploaded once and drawn from the device's copy after that.
    /// </summary>
    sealed class KeptBatch
    {
        public IGraphicsDevice? Device;
        public DeviceMesh Mesh;
        public SpriteRenderer[] Sprites = [];
        public int[] QuadVersions = [];
        public int Count;
        public bool Uploaded;
    }

    readonly List<KeptBatch> _kept = new();
    // Batches are kept by their place in the frame, across all cameras drawn through this list.
    int _batchIndex, _frame = -1;

    const int MaxBatchQuads = QuadIndices.MaxQuads;

    struct Item
    {
        public Renderer Renderer;
        public SpriteRenderer? Sprite;
        public Mesh? Mesh;
        public int SubMesh;
        public Material Material;
        // Quads a renderer built itself, in world space, drawn with one texture.
        public Vertex[]? Quads;
        public int QuadCount;
        // A sprite's texture, or that of the quads.
        public Texture? Texture;
    }

    /// <summary>Sorting layer and order, then distance (far first), then registration order; small, so sorting moves little.</summary>
    readonly struct SortKey(ulong layerAndOrder, ulong distanceAndSequence) : IComparable<SortKey>
    {
        readonly ulong _major = layerAndOrder, _minor = distanceAndSequence;

        public int CompareTo(SortKey other) => _major != other._major ? _major.CompareTo(other._major) : _minor.CompareTo(other._minor);

        public static SortKey Of(int layerValue, int order, float distance, long sequence)
        {
            // Float bits made to sort as numbers, then turned around so that farther comes first.
            int bits = BitConverter.SingleToInt32Bits(distance);
            uint ascending = bits < 0 ? ~(uint)bits : (uint)bits | 0x8000_0000u;
            return new SortKey((ulong)(uint)layerValue << 32 | (uint)(order - int.MinValue),
                (ulong)~ascending << 32 | (uint)sequence);
        }
    }

    Item[] _items = new Item[256];
    SortKey[] _keys = new SortKey[256];
    int _count;
    // Sized to the largest batch seen (up to MaxBatchQuads): a scene of a few sprites keeps a few kilobytes.
    QuadVertex[] _vertices = new QuadVertex[64 * 4];
    readonly MaterialPropertyBlock _spriteBlock = new();
    Vector3 _eye, _forward;

    // The open sprite batch.
    SpriteRenderer[] _batchSprites = new SpriteRenderer[64];
    int _quads;
    Material? _batchMaterial;
    Texture? _batchTexture;
    MaterialPropertyBlock? _batchBlock;

    public int Count => _count;
    public int BatchCount { get; private set; }

    public void Begin(Vector3 eye, Vector3 forward, int frame)
    {
        if (frame != _frame)
        {
            ReleaseKeptFrom(_batchIndex);
            _frame = frame;
            _batchIndex = 0;
        }
        _eye = eye; _forward = forward;
        _count = 0;
        BatchCount = 0;
    }

    /// <summary>A sprite renderer whose quad is up to date (<see cref="SpriteRenderer.RefreshQuad"/>).</summary>
    public void AddSprite(SpriteRenderer renderer, Sprite sprite, Material material) =>
        Add(new Item { Renderer = renderer, Sprite = renderer, Texture = sprite.Texture, Material = material });

    public void AddMesh(MeshRenderer renderer, Mesh mesh, int subMesh, Material material) =>
        Add(new Item { Renderer = renderer, Mesh = mesh, SubMesh = subMesh, Material = material });

    /// <summary>
    /// World-space quads (four vertices each, clockwise as seen) that a renderer built itself, drawn with the texture
    /// as _MainTex in one draw. The vertices must stay as they are until the list has been executed.
    /// </summary>
    public void AddQuads(Renderer renderer, Vertex[] vertices, int quadCount, Texture texture, Material material) =>
        Add(new Item { Renderer = renderer, Quads = vertices, QuadCount = quadCount, Texture = texture, Material = material });

    void Add(Item item)
    {
        var r = item.Renderer;
        var m = r.Transform.LocalToWorld;
        float distance = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - _eye, _forward);
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _keys[_count] = SortKey.Of(SortingLayer.GetLayerValueFromId(r.SortingLayerId), r.SortingOrder, distance, r.Sequence);
        _items[_count++] = item;
    }

    public void Execute()
    {
        // A scene that did not change comes in order already (renderers are walked in the order they were enabled).
        if (!InOrder(_keys.AsSpan(0, _count))) _keys.AsSpan(0, _count).Sort(_items.AsSpan(0, _count));
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Sprite != null) AddQuad(item);
            else if (item.Quads != null) DrawQuads(item);
            else
            {
                Flush();
                if (RenderContext.TrySetPass(item.Material, item.Renderer.PropertyBlock))
                {
                    RenderContext.DrawMesh(item.Mesh!, item.SubMesh, item.Renderer.Transform.LocalToWorld);
                    BatchCount++;
                }
            }
            item.Renderer = null!; item.Sprite = null; item.Mesh = null; item.Material = null!; item.Quads = null; item.Texture = null;
        }
        Flush();
        _count = 0;
    }

    void DrawQuads(in Item item)
    {
        Flush();
        var block = item.Renderer.PropertyBlock;
        if (block != null) _spriteBlock.CopyValuesFrom(block); else _spriteBlock.Clear();
        _spriteBlock.SetTexture(ShaderPropertyIds.MainTex, item.Texture);
        if (!RenderContext.TrySetPass(item.Material, _spriteBlock)) return;
        var quads = item.Quads.AsSpan(0, item.QuadCount * 4);
        while (!quads.IsEmpty)
        {
            int n = Math.Min(quads.Length / 4, MaxBatchQuads);
            RenderContext.DrawTriangles(quads[..(n * 4)], QuadIndices.For(n), Matrix4x4.Identity);
            quads = quads[(n * 4)..];
            BatchCount++;
        }
    }

    static bool InOrder(ReadOnlySpan<SortKey> keys)
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i - 1].CompareTo(keys[i]) > 0) return false;
        return true;
    }

    void AddQuad(in Item item)
    {
        var block = item.Renderer.PropertyBlock;
        if (_quads == MaxBatchQuads || _batchMaterial != item.Material || _batchTexture != item.Texture || _batchBlock != block)
        {
            Flush();
            _batchMaterial = item.Material; _batchTexture = item.Texture; _batchBlock = block;
        }
        if (_quads == _batchSprites.Length) Array.Resize(ref _batchSprites, Math.Min(_quads * 2, MaxBatchQuads));
        _batchSprites[_quads++] = item.Sprite!;
    }

    /// <summary>The sprites' quads, one after the other.</summary>
    ReadOnlySpan<QuadVertex> QuadsOf(ReadOnlySpan<SpriteRenderer> sprites)
    {
        if (_vertices.Length < sprites.Length * 4) _vertices = new QuadVertex[_batchSprites.Length * 4];
        for (int i = 0; i < sprites.Length; i++) sprites[i].Quad.CopyTo(_vertices.AsSpan(i * 4, 4));
        return _vertices.AsSpan(0, sprites.Length * 4);
    }

    void Flush()
    {
        if (_quads == 0) return;
        if (_batchBlock != null) _spriteBlock.CopyValuesFrom(_batchBlock); else _spriteBlock.Clear();
        _spriteBlock.SetTexture(ShaderPropertyIds.MainTex, _batchTexture);
        var sprites = _batchSprites.AsSpan(0, _quads);
        if (RenderContext.TrySetPass(_batchMaterial!, _spriteBlock))
        {
            if (keepBuffers) DrawKept(sprites);
            else RenderContext.DrawQuads(QuadsOf(sprites), Matrix4x4.Identity);
            BatchCount++;
        }
        sprites.Clear();
        _quads = 0;
        _batchMaterial = null; _batchTexture = null; _batchBlock = null;
    }

    void DrawKept(ReadOnlySpan<SpriteRenderer> sprites)
    {
        var device = GraphicsDevice.Current;
        if (_batchIndex == _kept.Count) _kept.Add(new KeptBatch());
        var kept = _kept[_batchIndex++];
        if (kept.Device != device)
        {
            // A device from before was reset with everything it held.
            kept.Device = device;
            kept.Mesh = default;
            kept.Count = -1;
        }
        if (!SameAsKept(kept, sprites))
        {
            // Changed since the last frame: streamed as usual, and remembered in case it stays.
            if (kept.Sprites.Length < sprites.Length)
            {
                kept.Sprites = new SpriteRenderer[sprites.Length];
                kept.QuadVersions = new int[sprites.Length];
            }
            kept.Sprites.AsSpan(sprites.Length).Clear();
            for (int i = 0; i < sprites.Length; i++)
            {
                kept.Sprites[i] = sprites[i];
                kept.QuadVersions[i] = sprites[i].QuadVersion;
            }
            kept.Count = sprites.Length;
            kept.Uploaded = false;
            RenderContext.DrawQuads(QuadsOf(sprites), Matrix4x4.Identity);
            return;
        }
        if (!kept.Uploaded)
        {
            if (!kept.Mesh.IsValid) kept.Mesh = device.CreateMesh();
            device.UpdateMesh(kept.Mesh, QuadsOf(sprites));
            kept.Uploaded = true;
        }
        RenderContext.DrawDeviceMesh(kept.Mesh, 0, sprites.Length * 6, Matrix4x4.Identity);
    }

    // The same sprites in the same order, none of whose quads was built again since.
    static bool SameAsKept(KeptBatch kept, ReadOnlySpan<SpriteRenderer> sprites)
    {
        if (kept.Count != sprites.Length) return false;
        var keptSprites = kept.Sprites;
        var versions = kept.QuadVersions;
        for (int i = 0; i < sprites.Length; i++)
            if (keptSprites[i] != sprites[i] || versions[i] != sprites[i].QuadVersion) return false;
        return true;
    }

    /// <summary>Frees the kept batches from <paramref name="first"/> on: the last frame had fewer batches.</summary>
    void ReleaseKeptFrom(int first)
    {
        for (int i = _kept.Count - 1; i >= first; i--)
        {
            var kept = _kept[i];
            if (kept.Mesh.IsValid && kept.Device == GraphicsDevice.Current) kept.Device.DestroyMesh(kept.Mesh);
            _kept.RemoveAt(i);
        }
    }
}
