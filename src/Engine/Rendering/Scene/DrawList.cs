using System.Numerics;
using System.Runtime.InteropServices;

namespace Pinwheel.Rendering;

/// <summary>
/// One camera's draws for one pass: collected from the visible renderers, sorted by sorting layer, order
/// and distance (far first), then drawn; neighbouring sprites with the same texture, material and
/// property block go out as one batch.
/// </summary>
sealed class DrawList(bool keepBuffers)
{
    /// <summary>
    /// One sprite batch of the last frame, by its place in the frame. A batch whose vertices come out the same
    /// two frames running (sprites that do not move) is uploaded once and drawn from the device's copy after that.
    /// </summary>
    sealed class KeptBatch
    {
        public IGraphicsDevice? Device;
        public DeviceMesh Mesh;
        public Vertex[] Vertices = [];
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
        public Sprite? Sprite;
        public Mesh? Mesh;
        public int SubMesh;
        public Material Material;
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
    Vertex[] _vertices = new Vertex[MaxBatchQuads * 4];
    readonly MaterialPropertyBlock _spriteBlock = new();
    Vector3 _eye, _forward;

    // The open sprite batch.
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

    public void AddSprite(SpriteRenderer renderer, Sprite sprite, Material material) =>
        Add(new Item { Renderer = renderer, Sprite = sprite, Material = material });

    public void AddMesh(MeshRenderer renderer, Mesh mesh, int subMesh, Material material) =>
        Add(new Item { Renderer = renderer, Mesh = mesh, SubMesh = subMesh, Material = material });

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
        _keys.AsSpan(0, _count).Sort(_items.AsSpan(0, _count));
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Sprite != null) AddQuad(item);
            else
            {
                Flush();
                if (RenderContext.TrySetPass(item.Material, item.Renderer.PropertyBlock))
                {
                    RenderContext.DrawMesh(item.Mesh!, item.SubMesh, item.Renderer.Transform.LocalToWorld);
                    BatchCount++;
                }
            }
            item.Renderer = null!; item.Sprite = null; item.Mesh = null; item.Material = null!;
        }
        Flush();
        _count = 0;
    }

    void AddQuad(in Item item)
    {
        var renderer = (SpriteRenderer)item.Renderer;
        var sprite = item.Sprite!;
        var block = renderer.PropertyBlock;
        if (_quads == MaxBatchQuads || _batchMaterial != item.Material || _batchTexture != sprite.Texture || _batchBlock != block)
        {
            Flush();
            _batchMaterial = item.Material; _batchTexture = sprite.Texture; _batchBlock = block;
        }
        var m = renderer.Transform.LocalToWorld;
        var origin = new Vector3(m.M41, m.M42, m.M43);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var rect = sprite.Rect;
        float ppu = sprite.PixelsPerUnit, tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var pivot = sprite.Pivot;
        float x0 = -pivot.X / ppu, y0 = -pivot.Y / ppu, x1 = x0 + rect.Width / ppu, y1 = y0 + rect.Height / ppu;
        if (renderer.FlipX) (x0, x1) = (-x0, -x1);
        if (renderer.FlipY) (y0, y1) = (-y0, -y1);
        float u0 = rect.XMin / tw, v0 = rect.YMin / th, u1 = rect.XMax / tw, v1 = rect.YMax / th;
        Color32 color = renderer.Color;
        int at = _quads * 4;
        // Bottom left, top left, top right, bottom right: clockwise as seen.
        Put(at, origin + ax * x0 + ay * y0, u0, v0, color);
        Put(at + 1, origin + ax * x0 + ay * y1, u0, v1, color);
        Put(at + 2, origin + ax * x1 + ay * y1, u1, v1, color);
        Put(at + 3, origin + ax * x1 + ay * y0, u1, v0, color);
        _quads++;
    }

    void Put(int i, Vector3 p, float u, float v, Color32 c)
    {
        ref var vertex = ref _vertices[i];
        vertex.Position = p;
        vertex.TexCoord = new Vector2(u, v);
        vertex.Normal = new Vector3(0, 0, -1);
        vertex.Color = c;
    }

    void Flush()
    {
        if (_quads == 0) return;
        if (_batchBlock != null) _spriteBlock.CopyValuesFrom(_batchBlock); else _spriteBlock.Clear();
        _spriteBlock.SetTexture(ShaderPropertyIds.MainTex, _batchTexture);
        if (RenderContext.TrySetPass(_batchMaterial!, _spriteBlock))
        {
            var vertices = _vertices.AsSpan(0, _quads * 4);
            if (keepBuffers) DrawKept(vertices);
            else RenderContext.DrawTriangles(vertices, QuadIndices.For(_quads), Matrix4x4.Identity);
            BatchCount++;
        }
        _quads = 0;
        _batchMaterial = null; _batchTexture = null; _batchBlock = null;
    }

    void DrawKept(ReadOnlySpan<Vertex> vertices)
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
        var indices = QuadIndices.For(vertices.Length / 4);
        bool same = kept.Count == vertices.Length
            && MemoryMarshal.AsBytes(vertices).SequenceEqual(MemoryMarshal.AsBytes(kept.Vertices.AsSpan(0, kept.Count)));
        if (!same)
        {
            // Changed since the last frame: streamed as usual, and remembered in case it stays.
            if (kept.Vertices.Length < vertices.Length) kept.Vertices = new Vertex[vertices.Length];
            vertices.CopyTo(kept.Vertices);
            kept.Count = vertices.Length;
            kept.Uploaded = false;
            RenderContext.DrawTriangles(vertices, indices, Matrix4x4.Identity);
            return;
        }
        if (!kept.Uploaded)
        {
            if (!kept.Mesh.IsValid) kept.Mesh = device.CreateMesh();
            device.UpdateMesh(kept.Mesh, vertices, indices);
            kept.Uploaded = true;
        }
        RenderContext.DrawDeviceMesh(kept.Mesh, 0, indices.Length, Matrix4x4.Identity);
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
