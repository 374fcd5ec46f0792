using System.Numerics;
using System.Runtime.InteropServices;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// The stroke geometry every painter shares: where a touch lands on a canvas, the stamp stroke and the vector
/// stroke between two canvas points, the colour cycle of colourful lines, the eraser's blend settings and the
/// canvas fills. Canvas points are pixels from the canvas's top left, y down; one local unit of a painter is
/// 100 canvas pixels.
/// </summary>
public static class PaintStroke
{
    public const float PixelsPerUnit = 100;

    // Blend factor codes as materials take them.
    public const float BlendZero = 0, BlendOne = 1, BlendSrcAlpha = 5, BlendOneMinusSrcAlpha = 10;

    public static readonly int BlendSrc = ShaderPropertyIds.Get("_BlendSrc");
    public static readonly int BlendDst = ShaderPropertyIds.Get("_BlendDst");
    public static readonly int ColorId = ShaderPropertyIds.Get("_Color");
    public static readonly int Alpha = ShaderPropertyIds.Get("_Alpha");
    public static readonly int Cutoff = ShaderPropertyIds.Get("_Cutoff");
    public static readonly int CullModeId = ShaderPropertyIds.Get("_CullMode");
    public static readonly int FactorA = ShaderPropertyIds.Get("_FactorA");
    public static readonly int MainTex = ShaderPropertyIds.Get("_MainTex");
    public static readonly int RenderTex = ShaderPropertyIds.Get("_RenderTex");
    public static readonly int SourceTex = ShaderPropertyIds.Get("_SourceTex");
    public static readonly int MaskTex = ShaderPropertyIds.Get("_MaskTex");

    // The vector stroke's disc: 33 steps of 0.2 radians from -0.2, as far as a full turn.
    const float DiscStep = 0.2f, DiscStart = -0.2f, FullTurn = 6.28318f;

    [ThreadStatic] static List<BrushStamp>? _stamps;

    /// <summary>A touch's texture coordinates on a centred quad of W × H canvas pixels, from a point in the painter's local space.</summary>
    public static Vector2 QuadUV(Vector3 local, float width, float height) =>
        new((local.X * PixelsPerUnit + 0.5f * width) / width, (local.Y * PixelsPerUnit + 0.5f * height) / height);

    /// <summary>The canvas pixel of texture coordinates (u, v) on a W × H canvas (v up, the pixel's y down).</summary>
    public static Vector3 CanvasPoint(Vector2 uv, float width, float height) => new(uv.X * width, height - uv.Y * height, 0);

    /// <summary>Whether (u, v) lies on the picture: 0 ≤ u &lt; 1 and 0 ≤ v &lt; 1.</summary>
    public static bool OnPicture(Vector2 uv) => new Rect(0, 0, 1, 1).Contains(uv);

    /// <summary>The rectangle of one stamp of a pen of that size centred on a canvas point.</summary>
    public static Rect StampRect(Vector3 center, float width, float height) =>
        new(center.X - 0.5f * width, center.Y - 0.5f * height, width, height);

    /// <summary>
    /// Draws one pen image centred on a canvas point into the active target, through the batched stamp path:
    /// the pen's colour comes from the material, as for the stamps of a stroke.
    /// </summary>
    public static void Stamp(Texture pen, Rect rect, Material material)
    {
        Span<BrushStamp> one = [new BrushStamp(rect.Center, rect.Size, new Color32(255, 255, 255, 255))];
        Graphics.DrawStamps(pen, one, material);
    }

    /// <summary>
    /// Stamps the pen from a towards b every min(stamp side) × spacing pixels: the first stamp sits on a, b itself
    /// is left for the next segment. Stamps wholly off the canvas are skipped unless drawOutside. One batch.
    /// </summary>
    public static int StampStroke(Vector3 a, Vector3 b, Texture pen, float brushScale, float spacing, Material material, Rect canvas, bool drawOutside)
    {
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (!(d > 0)) return 0;
        float sw = brushScale * pen.Width, sh = brushScale * pen.Height;
        float step = MathF.Min(sw, sh) * spacing;
        if (!(step > 0)) return 0;
        var stamps = _stamps ??= new List<BrushStamp>(256);
        stamps.Clear();
        var white = new Color32(255, 255, 255, 255);
        for (float t = 0; t < d; t += step)
        {
            var center = Vector3.Lerp(a, b, t / d);
            var rect = StampRect(center, sw, sh);
            if (drawOutside || rect.Overlaps(canvas)) stamps.Add(new BrushStamp(rect.Center, rect.Size, white));
        }
        Graphics.DrawStamps(pen, CollectionsMarshal.AsSpan(stamps), material);
        return stamps.Count;
    }

    /// <summary>The vector stroke's radius: half the scaled pen width, or the brush scale itself without a pen.</summary>
    public static float VectorRadius(Texture? pen, float brushScale) => pen != null ? brushScale * pen.Width * 0.5f : brushScale;

    /// <summary>
    /// Draws a disc of radius r around a and b and the band between them in the pen colour. Without drawOutside
    /// nothing is drawn when the square around b lies off the canvas. Returns whether it drew.
    /// </summary>
    public static bool VectorStroke(Vector3 a, Vector3 b, float r, Color penColor, Material material, Rect canvas, bool drawOutside)
    {
        if (!(Vector3.Distance(a, b) > 0)) return false;
        if (!drawOutside && !new Rect(b.X - r, b.Y - r, 2 * r, 2 * r).Overlaps(canvas)) return false;
        ActivateForVertexColour(material);
        GL.Begin(PrimitiveMode.TriangleStrip);
        GL.TexCoord2(0.5f, 0.5f);
        GL.Color(penColor);
        for (float angle = DiscStart; angle < FullTurn; angle += DiscStep)
        {
            var (s0, c0) = MathF.SinCos(angle);
            var (s1, c1) = MathF.SinCos(angle + DiscStep);
            GL.Vertex3(a.X, a.Y, 0);
            GL.Vertex3(a.X + r * s0, a.Y + r * c0, 0);
            GL.Vertex3(a.X + r * s1, a.Y + r * c1, 0);
            GL.Vertex3(b.X, b.Y, 0);
            GL.Vertex3(b.X + r * s0, b.Y + r * c0, 0);
            GL.Vertex3(b.X + r * s1, b.Y + r * c1, 0);
        }
        GL.End();
        GL.Begin(PrimitiveMode.Quads);
        GL.TexCoord2(0.5f, 0.5f);
        GL.Color(penColor);
        var n = Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
        var o = new Vector3(-n.Y, n.X, 0) * r;
        GL.Vertex(a + o);
        GL.Vertex(a - o);
        GL.Vertex(b - o);
        GL.Vertex(b + o);
        GL.End();
        return true;
    }

    /// <summary>
    /// Activates the pen material for primitives that carry the pen colour in their vertices: the material's own
    /// colour and alpha would tint them a second time, and the strip's triangles face both ways, so for this pass
    /// the material draws white, at alpha 1 and without culling. The material keeps its values.
    /// </summary>
    static void ActivateForVertexColour(Material material)
    {
        // Unset values read as the shader's defaults, so putting the read values back changes nothing seen.
        var color = material.GetColor(ColorId);
        float alpha = material.GetFloat(Alpha), cull = material.GetFloat(CullModeId);
        material.SetColor(ColorId, Color.White);
        material.SetFloat(Alpha, 1);
        material.SetFloat(CullModeId, 0);
        material.SetPass(0);
        material.SetColor(ColorId, color);
        material.SetFloat(Alpha, alpha);
        material.SetFloat(CullModeId, cull);
    }

    /// <summary>
    /// The colour drift of colourful lines: the pen colour moves towards colors[index] by dt × rate, and the target
    /// advances (wrapping) each time the summed time passes 1.
    /// </summary>
    public static Color DriftColor(Color pen, Color[] colors, ref int index, ref float time, float dt, float rate)
    {
        if (colors.Length == 0) return pen;
        if (index >= colors.Length) index = 0;
        var drifted = Color.Lerp(pen, colors[index], Math.Clamp(dt * rate, 0, 1));
        time += dt * rate;
        if (time > 1)
        {
            time = 0;
            index = index + 1 >= colors.Length ? 0 : index + 1;
        }
        return drifted;
    }

    /// <summary>
    /// The pen material's blend settings for the eraser switch. Erasing takes away alpha (zero, one minus source
    /// alpha); painting again restores the line types' blending, else the destination factor the caller names.
    /// </summary>
    public static void SetEraserBlend(Material pen, bool erase, bool lineType, float paintingDestination, bool writeFactorA)
    {
        pen.SetFloat(Cutoff, 0);
        if (erase)
        {
            pen.SetFloat(BlendSrc, BlendZero);
            pen.SetFloat(BlendDst, BlendOneMinusSrcAlpha);
            if (lineType && writeFactorA) pen.SetFloat(FactorA, 0);
            return;
        }
        pen.SetFloat(BlendSrc, BlendSrcAlpha);
        if (lineType)
        {
            pen.SetFloat(BlendDst, BlendOneMinusSrcAlpha);
            if (writeFactorA) pen.SetFloat(FactorA, 1);
        }
        else pen.SetFloat(BlendDst, paintingDestination);
    }

    /// <summary>Clears colour and depth of a render texture, then leaves no render target active.</summary>
    public static void Fill(RenderTexture? target, Color color)
    {
        if (target == null) return;
        RenderTexture.Active = target;
        GL.Clear(true, true, color);
        RenderTexture.Active = null;
    }

    /// <summary>Copies a whole texture into a render texture, then leaves no render target active.</summary>
    public static void Copy(Texture? source, RenderTexture? target)
    {
        if (source == null || target == null) return;
        Graphics.Blit(source, target);
        RenderTexture.Active = null;
    }

    /// <summary>Draws all of one render texture over another through a material; nothing unless all three are there.</summary>
    public static void DrawOver(RenderTexture? source, RenderTexture? target, Material? material)
    {
        if (source == null || target == null || material == null) return;
        using (Into(target)) Graphics.DrawTexture(new Rect(0, 0, source.Width, source.Height), source, material);
    }

    /// <summary>A canvas for the picture painters: W × H, 32-bit, no depth, bilinear, mipmaps as asked.</summary>
    public static RenderTexture CreateCanvas(int width, int height, bool mipmaps, FilterMode filter = FilterMode.Bilinear, string name = "PainterCanvas") =>
        new(width, height, 0, RenderTextureFormat.ARGB32) { Name = name, FilterMode = filter, UseMipMap = mipmaps };

    /// <summary>Sets one side of a canvas as scripts and scenes give it: below 2 is ignored, a canvas already made takes the new size.</summary>
    public static void SetCanvasSide(ref int side, int value, RenderTexture? canvas, bool width)
    {
        if (value < 2) return;
        side = value;
        canvas?.Resize(width ? value : canvas.Width, width ? canvas.Height : value);
    }

    /// <summary>
    /// Draws into a render texture under its pixel projection (W × H, origin top left, y down); disposing puts the
    /// projection back and leaves no render target active.
    /// </summary>
    public static CanvasScope Into(RenderTexture target) => new(target);

    public readonly struct CanvasScope : IDisposable
    {
        public CanvasScope(RenderTexture target)
        {
            GL.PushMatrix();
            RenderTexture.Active = target;
            GL.LoadPixelMatrix(0, target.Width, target.Height, 0);
        }

        public void Dispose()
        {
            RenderTexture.Active = null;
            GL.PopMatrix();
        }
    }
}
