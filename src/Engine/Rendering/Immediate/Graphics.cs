using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>Whole-texture copies and textured rectangles on the active render target.</summary>
public static class Graphics
{
    [ThreadStatic] static MaterialPropertyBlock? _override;
    [ThreadStatic] static Material? _copy;
    [ThreadStatic] static Material? _textured;

    static MaterialPropertyBlock MainTextureOverride(Texture texture)
    {
        var block = _override ??= new MaterialPropertyBlock();
        block.SetTexture(ShaderPropertyIds.MainTex, texture);
        return block;
    }

    /// <summary>The render target of the following draws; null means the back buffer.</summary>
    public static void SetRenderTarget(RenderTexture? target) => RenderTexture.Active = target;

    /// <summary>
    /// Copies all of <paramref name="source"/> over all of <paramref name="destination"/> (the back buffer when
    /// null) through the material (a plain copy when null), which receives the source as _MainTex.
    /// The destination stays the active render target afterwards.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        RenderTexture.Active = destination;
        var mat = material ?? (_copy ??= new Material(BuiltinShaders.Blit));
        RenderContext.PushMatrices();
        GL.LoadOrtho();
        RenderContext.SetPass(mat, MainTextureOverride(source));
        DrawQuad(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), flipV: false);
        RenderContext.PopMatrices();
    }

    /// <summary>
    /// Draws the texture into a rectangle given in the current matrices' units, which are expected to be
    /// y-down pixels (<see cref="GL.LoadPixelMatrix()"/>): the rectangle's top edge shows the texture's top.
    /// </summary>
    public static void DrawTexture(Rect rect, Texture texture, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var mat = material ?? (_textured ??= new Material(BuiltinShaders.Sprite));
        RenderContext.SetPass(mat, MainTextureOverride(texture));
        DrawQuad(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMin),
            new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMin, rect.YMax), flipV: true);
    }

    /// <summary>
    /// Draws the whole texture once per stamp, in order, through one pass of the material (the sprite material
    /// when null): a brush stroke of thousands of stamps costs a few draws instead of one per stamp. Stamps are
    /// in the current matrices' units, as for <see cref="DrawTexture"/>.
    /// </summary>
    public static void DrawStamps(Texture brush, ReadOnlySpan<BrushStamp> stamps, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(brush);
        if (stamps.IsEmpty) return;
        var mat = material ?? (_textured ??= new Material(BuiltinShaders.Sprite));
        RenderContext.SetPass(mat, MainTextureOverride(brush));
        // Sized to the longest stroke drawn so far, up to one draw's worth.
        int most = Math.Min(stamps.Length, QuadIndices.MaxQuads) * 4;
        if (_stampVertices == null || _stampVertices.Length < most)
            _stampVertices = new QuadVertex[Math.Min(Math.Max(most, (_stampVertices?.Length ?? 0) * 2), QuadIndices.MaxQuads * 4)];
        var vertices = _stampVertices;
        while (!stamps.IsEmpty)
        {
            int quads = Math.Min(stamps.Length, QuadIndices.MaxQuads);
            for (int i = 0; i < quads; i++) PutStamp(vertices, i * 4, stamps[i]);
            RenderContext.DrawQuads(vertices.AsSpan(0, quads * 4), Matrix4x4.Identity);
            stamps = stamps[quads..];
        }
    }

    [ThreadStatic] static QuadVertex[]? _stampVertices;

    static void PutStamp(QuadVertex[] vertices, int at, in BrushStamp stamp)
    {
        var half = stamp.Size * 0.5f;
        var (sin, cos) = MathF.SinCos(stamp.Rotation);
        // The stamp's own x and y axes, turned by the rotation (clockwise on a y-down canvas).
        var ax = new Vector2(cos, sin) * half.X;
        var ay = new Vector2(-sin, cos) * half.Y;
        var c = stamp.Center;
        // Top left, top right, bottom right, bottom left, with the texture's top at the top, as DrawTexture.
        vertices[at] = new QuadVertex(new Vector3(c - ax - ay, 0), new Vector2(0, 1), stamp.Color);
        vertices[at + 1] = new QuadVertex(new Vector3(c + ax - ay, 0), new Vector2(1, 1), stamp.Color);
        vertices[at + 2] = new QuadVertex(new Vector3(c + ax + ay, 0), new Vector2(1, 0), stamp.Color);
        vertices[at + 3] = new QuadVertex(new Vector3(c - ax + ay, 0), new Vector2(0, 0), stamp.Color);
    }

    /// <summary>Draws a mesh with the active pass under the current matrices (all sub-meshes when -1).</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 model, int subMesh = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (subMesh >= 0) { RenderContext.DrawMesh(mesh, subMesh, model); return; }
        for (int i = 0; i < mesh.SubMeshCount; i++) RenderContext.DrawMesh(mesh, i, model);
    }

    [ThreadStatic] static QuadVertex[]? _quad;

    // Corners in drawing order, clockwise as seen; flipV maps the first corner to the texture's top left instead of bottom left.
    static void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, bool flipV)
    {
        var q = _quad ??= new QuadVertex[4];
        var white = new Color32(255, 255, 255, 255);
        q[0] = new QuadVertex(new Vector3(a, 0), flipV ? new Vector2(0, 1) : new Vector2(0, 0), white);
        q[1] = new QuadVertex(new Vector3(b, 0), flipV ? new Vector2(1, 1) : new Vector2(0, 1), white);
        q[2] = new QuadVertex(new Vector3(c, 0), flipV ? new Vector2(1, 0) : new Vector2(1, 1), white);
        q[3] = new QuadVertex(new Vector3(d, 0), flipV ? new Vector2(0, 0) : new Vector2(1, 0), white);
        RenderContext.DrawQuads(q, Matrix4x4.Identity);
    }
}

/// <summary>One placement of a brush: centre and size in the drawing's units, rotation in radians (clockwise on a y-down canvas), tint.</summary>
public readonly record struct BrushStamp(Vector2 Center, Vector2 Size, float Rotation, Color32 Color)
{
    public BrushStamp(Vector2 center, Vector2 size, Color32 color) : this(center, size, 0, color) { }
}
