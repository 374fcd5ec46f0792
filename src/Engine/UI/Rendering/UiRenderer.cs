/*
 * Turns the UI's current draw order into draw calls, one section at a time. RenderOverlay sets
 * target, viewport and matrices for a section and hands its entries to Add, which appends
 * world-space vertices to shared buffers; Flush draws what has gathered. Add flushes by itself
 * when the texture, material or vertex count keeps a graphic out of the pending batch. Entries are
 * not reordered to gain larger batches, so they are drawn in the order given.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// Draws the canvases after the world, in the drawing order: overlays in screen pixels, camera canvases
/// with their camera's view and target. Neighbouring graphics with the same texture and material go out as
/// one batch; canvas-group alpha is applied to the vertex colours here, so fading rebuilds no mesh.
/// </summary>
sealed class UiRenderer(UiSystem ui) : IOverlayRenderer
{
    // UI sits where a z of a few hundred units either way still shows.
    const float DepthRange = 10_000;

    readonly MaterialPropertyBlock _block = new();
    /// <summary>
    /// Graphics whose mesh building has thrown, compared by reference: each is logged once, though
    /// its mesh is asked for again whenever it comes up.
    /// </summary>
    readonly HashSet<Graphic> _broken = new(ReferenceEqualityComparer.Instance);
    Material? _defaultMaterial;
    Vertex[] _vertices = new Vertex[1024];
    ushort[] _indices = new ushort[1536];
    int _vertexCount, _indexCount;
    Texture? _batchTexture;
    Material? _batchMaterial;

    /// <summary>After any other overlay.</summary>
    public int OverlayOrder => 100;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastBatchCount { get; private set; }

    Material DefaultMaterial => _defaultMaterial ??= new Material(BuiltinShaders.Sprite) { Name = "UI default" };

    public void RenderOverlay()
    {
        LastBatchCount = 0;
        var order = ui.CurrentDrawOrder;
        var device = GraphicsDevice.Current;
        var previousTarget = RenderTexture.Active;
        // Pushed just before the try, so that the finally block pops exactly once even when
        // drawing throws.
        RenderContext.PushMatrices();
        try
        {
            for (int s = 0; s < order.Sections.Count; s++)
            {
                var section = order.Sections[s];
                BeginSection(section.SortingCanvas.EventCamera, device);
                for (int i = section.Start; i < section.Start + section.Count; i++) Add(order.Entries[i]);
                // Must run before the next section begins, since the pending vertices need this
                // section's target and matrices.
                Flush();
            }
        }
        finally
        {
            RenderContext.PopMatrices();
            RenderTexture.Active = previousTarget;
            device.SetViewport(new RectInt(0, 0, device.BackBufferWidth, device.BackBufferHeight));
        }
    }

    static void BeginSection(Camera? camera, IGraphicsDevice device)
    {
        if (camera is null)
        {
            RenderTexture.Active = null;
            device.SetViewport(new RectInt(0, 0, device.BackBufferWidth, device.BackBufferHeight));
            // One unit is one pixel with the origin at the bottom left, so an overlay's world
            // positions serve as screen positions.
            RenderContext.Projection = Projection.Orthographic(0, device.BackBufferWidth, 0, device.BackBufferHeight, -DepthRange, DepthRange);
            RenderContext.ModelView = Matrix4x4.Identity;
            return;
        }
        RenderTexture.Active = camera.TargetTexture;
        var rect = camera.PixelRect;
        device.SetViewport(new RectInt((int)rect.X, (int)rect.Y, (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height)));
        RenderContext.Projection = camera.ProjectionMatrix;
        RenderContext.ModelView = camera.WorldToCameraMatrix;
    }

    void Add(in DrawOrder.Entry entry)
    {
        var graphic = entry.Graphic;
        if (graphic.IsDestroyed || entry.Alpha <= 0) return;
        UiMesh mesh;
        try { mesh = graphic.Mesh; }
        catch (Exception e)
        {
            // One broken graphic must not take the rest of the UI with it.
            if (_broken.Add(graphic)) Log.Exception(e, $"building the mesh of {graphic.GetType().Name} '{graphic.Name}'");
            return;
        }
        if (mesh.IndexCount == 0) return;
        var texture = graphic.MainTexture ?? BuiltinTextures.White;
        var material = graphic.Material ?? DefaultMaterial;
        // The first graphic after a flush differs from the null batch texture and flushes again,
        // but with no indices gathered nothing is drawn. The batch fields are set only afterwards
        // because Flush clears them.
        if (texture != _batchTexture || material != _batchMaterial || _vertexCount + mesh.VertexCount > Mesh.MaxVertices) Flush();
        _batchTexture = texture;
        _batchMaterial = material;

        EnsureRoom(mesh.VertexCount, mesh.IndexCount);
        var toWorld = graphic.Transform.LocalToWorld;
        int first = _vertexCount;
        foreach (var v in mesh.Vertices)
        {
            var world = v;
            world.Position = Vector3.Transform(v.Position, toWorld);
            // A vertex alpha of 200 at an entry alpha of 0.5 becomes 100.
            if (entry.Alpha < 1) world.Color.A = (byte)MathF.Round(v.Color.A * entry.Alpha);
            _vertices[_vertexCount++] = world;
        }
        // Mesh indices count from 0, so they are shifted past the vertices already gathered: with
        // 8 in the batch, index 2 becomes 10.
        foreach (var index in mesh.Indices) _indices[_indexCount++] = (ushort)(first + index);
    }

    void EnsureRoom(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }

    void Flush()
    {
        if (_indexCount > 0)
        {
            _block.Clear();
            _block.SetTexture(ShaderPropertyIds.MainTex, _batchTexture);
            if (RenderContext.TrySetPass(_batchMaterial!, _block))
            {
                // Identity, since Add has already moved the vertices to world space; this lets
                // graphics with different transforms share one call.
                RenderContext.DrawTriangles(_vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount), Matrix4x4.Identity);
                LastBatchCount++;
            }
        }
        // Reset even when the pass could not be set: that batch is dropped, not carried into the
        // next.
        _vertexCount = 0;
        _indexCount = 0;
        _batchTexture = null;
        _batchMaterial = null;
    }
}
