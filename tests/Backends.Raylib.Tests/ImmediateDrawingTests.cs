/*
 * Draws small shapes into off-screen render textures with the immediate-mode calls, then compares
 * single pixels with colours worked out by hand. Each test follows the same path on the GL thread:
 * make a target active, clear it, set a material pass, load the pixel projection between a push
 * and a pop, draw, release the target and read it back. The assertions on pixels run afterwards on
 * the test's own thread. The active target, matrices and culling flag are static state on a thread
 * shared by the tests, so each body puts back what it changed.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class ImmediateDrawingTests(GlThread gl)
{
    // What content paint shaders look like: blending and culling come from material properties.
    const string PaintShader = """
        blend _BlendSrc _BlendDst
        cull _CullMode
        default _Color 1 1 1 1
        [vertex]
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main() { tint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        [fragment]
        #version 330
        in vec4 tint;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = tint * _Color; }
        """;

    /// <summary>
    /// The shader takes its blend and cull modes from properties, so the enum values are stored as
    /// floats. Culling is off by default, which keeps winding out of the tests that are not about
    /// it.
    /// </summary>
    static Material PaintMaterial(BlendFactor src, BlendFactor dst, CullMode cull = CullMode.Off)
    {
        var m = new Material(Shader.FromSource("test/paint", PaintShader));
        m.SetFloat("_BlendSrc", (float)src);
        m.SetFloat("_BlendDst", (float)dst);
        m.SetFloat("_CullMode", (float)cull);
        return m;
    }

    /// <summary>
    /// Covers the whole active target with one quad. The corners are in pixels, so the caller must
    /// have made a target active, set a pass and loaded the pixel matrix first.
    /// </summary>
    static void FillTarget(Color color)
    {
        var (w, h) = (RenderTexture.Active!.Width, RenderTexture.Active.Height);
        GL.Begin(PrimitiveMode.Quads);
        GL.Color(color);
        GL.Vertex3(0, 0, 0); GL.Vertex3(w, 0, 0); GL.Vertex3(w, h, 0); GL.Vertex3(0, h, 0);
        GL.End();
    }

    public static TheoryData<BlendFactor, BlendFactor, float> BlendCases => new()
    {
        { BlendFactor.One, BlendFactor.Zero, 0.5f },
        { BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, 0.5f },
        { BlendFactor.One, BlendFactor.OneMinusSrcAlpha, 0.5f },
        { BlendFactor.SrcAlpha, BlendFactor.One, 0.5f },
        { BlendFactor.Zero, BlendFactor.OneMinusSrcAlpha, 1f },   // the eraser: removes everything
        { BlendFactor.Zero, BlendFactor.OneMinusSrcAlpha, 0.5f }, // the eraser at half strength
    };

    /// <summary>
    /// Recomputes the blend equation on the CPU and compares it with the drawn pixel. For SrcAlpha
    /// and OneMinusSrcAlpha at alpha 0.5, red is 1 * 0.5 + 0.2 * 0.5 = 0.6, blue is 0 + 0.6 * 0.5 =
    /// 0.3, and alpha is 0.5 * 1 + 1 * 0.5 = 1. Weighting source alpha by itself would give 0.75
    /// instead.
    /// </summary>
    [GlTheory, MemberData(nameof(BlendCases))]
    public void Each_blend_factor_pair_combines_source_and_destination_as_the_codes_say(BlendFactor src, BlendFactor dst, float sourceAlpha)
    {
        var destination = new Color(0.2f, 0.4f, 0.6f, 1f);
        var source = new Color(1f, 0.8f, 0f, sourceAlpha);
        var actual = gl.Run(() =>
        {
            using var rt = new RenderTexture(8, 8);
            RenderTexture.Active = rt;
            GL.Clear(true, true, destination);
            PaintMaterial(src, dst).SetPass(0);
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            FillTarget(source);
            GL.PopMatrix();
            // Released before the read and before the using disposes the target, so no later
            // drawing on this thread can aim at it.
            RenderTexture.Active = null;
            return Pixels.Of(rt).AtCanvas(4, 4);
        });
        float Factor(BlendFactor f, int channel) => f switch
        {
            BlendFactor.Zero => 0, BlendFactor.One => 1,
            BlendFactor.SrcAlpha => source.A, BlendFactor.OneMinusSrcAlpha => 1 - source.A,
            _ => throw new ArgumentOutOfRangeException(nameof(f)),
        };
        // Alpha weighted by itself would shrink: the alpha channel takes it whole.
        float AlphaFactor(BlendFactor f) => f == BlendFactor.SrcAlpha ? 1 : Factor(f, 3);
        Vector4 s = source, d = destination;
        var expected = new Color(
            s.X * Factor(src, 0) + d.X * Factor(dst, 0), s.Y * Factor(src, 1) + d.Y * Factor(dst, 1),
            s.Z * Factor(src, 2) + d.Z * Factor(dst, 2), s.W * AlphaFactor(src) + d.W * Factor(dst, 3));
        Pixels.AssertNear(expected, actual);
    }

    /// <summary>
    /// The four cases together fix the facing of this strip: it survives culling of front faces and
    /// vanishes under culling of back faces, so it counts as back-facing, and inverting the culling
    /// brings it back.
    /// </summary>
    [GlTheory]
    [InlineData(CullMode.Off, false, true)]
    [InlineData(CullMode.Front, false, true)]
    [InlineData(CullMode.Back, false, false)]
    [InlineData(CullMode.Back, true, true)]
    public void A_triangle_strip_under_the_pixel_projection_lands_y_down_and_faces_one_way(CullMode cull, bool invertCulling, bool drawn)
    {
        var pixels = gl.Run(() =>
        {
            using var rt = new RenderTexture(64, 48);
            RenderTexture.Active = rt;
            GL.Clear(true, true, Color.Clear);
            GL.InvertCulling = invertCulling;
            PaintMaterial(BlendFactor.One, BlendFactor.Zero, cull).SetPass(0);
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            // Rectangle x 8..40, y 4..20 (canvas pixels, y down) as a four-vertex strip: top left, bottom left, top right, bottom right.
            GL.Begin(PrimitiveMode.TriangleStrip);
            GL.Color(Color.Red);
            GL.Vertex3(8, 4, 0); GL.Vertex3(8, 20, 0); GL.Vertex3(40, 4, 0); GL.Vertex3(40, 20, 0);
            GL.End();
            GL.PopMatrix();
            // The flag is static and would otherwise flip the culling of whatever is drawn next on
            // this thread.
            GL.InvertCulling = false;
            RenderTexture.Active = null;
            return Pixels.Of(rt);
        });
        var red = new Color32(255, 0, 0, 255);
        var clear = new Color32(0, 0, 0, 0);
        // With y pointing up, the strip would cover rows 28..44 of the 48, and both inside samples
        // would be clear. The three outside samples lie two pixels beyond the top, bottom and
        // right edges.
        Pixels.AssertNear(drawn ? red : clear, pixels.AtCanvas(24, 12), where: "inside");
        Pixels.AssertNear(drawn ? red : clear, pixels.AtCanvas(9, 5), where: "inside the top-left corner");
        Pixels.AssertNear(clear, pixels.AtCanvas(24, 2), where: "above");
        Pixels.AssertNear(clear, pixels.AtCanvas(24, 22), where: "below");
        Pixels.AssertNear(clear, pixels.AtCanvas(42, 12), where: "right of it");
    }

    /// <summary>
    /// Each of the four texels fills a 10 x 10 quarter of the target, and point filtering keeps
    /// their colours unmixed. The canvas counts rows from the top, so the sample at (2, 2) must
    /// show texel (0, 1), which is blue; a flipped picture would show red there.
    /// </summary>
    [GlFact]
    public void A_texture_drawn_into_a_rectangle_shows_its_top_row_at_the_rectangle_top()
    {
        var pixels = gl.Run(() =>
        {
            // Pixel (0, 0) of a texture is its bottom-left corner.
            var picture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            picture.SetPixel(0, 0, Color.Red); picture.SetPixel(1, 0, Color.Green);
            picture.SetPixel(0, 1, Color.Blue); picture.SetPixel(1, 1, Color.White);
            picture.Apply();
            using var rt = new RenderTexture(20, 20);
            RenderTexture.Active = rt;
            GL.Clear(true, true, Color.Clear);
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            Graphics.DrawTexture(new Rect(0, 0, 20, 20), picture, PaintlessCopy());
            GL.PopMatrix();
            RenderTexture.Active = null;
            picture.Dispose();
            return Pixels.Of(rt);
        });
        Pixels.AssertNear(new Color32(0, 0, 255, 255), pixels.AtCanvas(2, 2), where: "top left");
        Pixels.AssertNear(new Color32(255, 255, 255, 255), pixels.AtCanvas(17, 2), where: "top right");
        Pixels.AssertNear(new Color32(255, 0, 0, 255), pixels.AtCanvas(2, 17), where: "bottom left");
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(17, 17), where: "bottom right");
    }

    static Material PaintlessCopy() => new(BuiltinShaders.Blit);

    /// <summary>
    /// The quad spans x 10..30 and the model matrix moves it to 15..35. A sample at x 33 is
    /// therefore covered only if the translation is applied, and one at x 12 is covered only if it
    /// is ignored.
    /// </summary>
    [GlFact]
    public void A_mesh_drawn_now_uses_the_current_matrices_and_its_own_triangles()
    {
        var pixels = gl.Run(() =>
        {
            using var mesh = new Mesh();
            mesh.Vertices = [new(30, 10, 0), new(30, 30, 0), new(10, 30, 0), new(10, 10, 0)];
            mesh.Colors = [Color.Green, Color.Green, Color.Green, Color.Green];
            // The two triangles share the diagonal from corner 0 to corner 2. The sample at (33,
            // 20) falls in the first and the one at (20, 20) in the second, so losing either
            // triangle fails the test.
            mesh.Triangles = [0, 1, 2, 2, 3, 0];
            using var rt = new RenderTexture(40, 40);
            RenderTexture.Active = rt;
            GL.Clear(true, true, Color.Clear);
            PaintMaterial(BlendFactor.One, BlendFactor.Zero).SetPass(0);
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            Graphics.DrawMeshNow(mesh, Matrix4x4.CreateTranslation(5, 0, 0));
            GL.PopMatrix();
            RenderTexture.Active = null;
            return Pixels.Of(rt);
        });
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(20, 20), where: "centre");
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(33, 20), where: "moved right by the model matrix");
        Pixels.AssertNear(new Color32(0, 0, 0, 0), pixels.AtCanvas(12, 20), where: "left of the moved quad");
    }

    [GlFact]
    public void A_shader_that_does_not_compile_reports_the_compiler_message()
    {
        var error = gl.Run(() =>
        {
            var broken = Shader.FromSource("test/broken", """
                [vertex]
                #version 330
                void main() { gl_Position = undefinedThing; }
                [fragment]
                #version 330
                out vec4 c;
                void main() { c = vec4(1.0); }
                """);
            // Construction and first use sit in one lambda, so the test holds whichever of them
            // compiles the shader. The assertion has to run here because compiling needs the GL
            // thread; only the message text leaves it.
            var e = Assert.Throws<ShaderCompileException>(() => new Material(broken).SetPass(0));
            return e.Message;
        });
        Assert.Contains("test/broken", error);
        Assert.Contains("undefinedThing", error);
    }
}
