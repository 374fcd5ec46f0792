using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// One camera's draws for one pass: collected from the visible renderers, sorted by sorting layer, order
/// and distance (far first), then drawn; neighbouring sprites with the same texture, material and
/// property block go out as one batch.
/// </summary>
sealed class DrawList
{
    const int MaxBatchQuads = Mesh.MaxVertices / 4;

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

    static readonly ushort[] QuadIndices = BuildQuadIndices();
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

    public void Begin(Vector3 eye, Vector3 forward)
    {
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
            RenderContext.DrawTriangles(_vertices.AsSpan(0, _quads * 4), QuadIndices.AsSpan(0, _quads * 6), Matrix4x4.Identity);
            BatchCount++;
        }
        _quads = 0;
        _batchMaterial = null; _batchTexture = null; _batchBlock = null;
    }

    static ushort[] BuildQuadIndices()
    {
        var indices = new ushort[MaxBatchQuads * 6];
        for (int q = 0; q < MaxBatchQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)(v + 2); indices[i + 4] = (ushort)(v + 3); indices[i + 5] = (ushort)v;
        }
        return indices;
    }
}
