/*
 * Checks what the mask components hand to their shaders: each test places masks with At, runs a
 * frame and reads the values back from the material or the renderer's property block. SpriteMask
 * writes two world corners, UIMask a position and a size, and SpriteMask2 values for each
 * renderer. The shaders are the shipped ones, so their property names are tested along with the
 * components.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell.Tests.Sprites;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose give each case
/// its own device and host.
/// </summary>
public class MaskTests : IDisposable
{
    readonly HeadlessHost _host;

    public MaskTests()
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice());
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // Torn down in reverse order of setup, so the host still has its device while it is
        // disposed.
        _host.Dispose();
        GraphicsDevice.Install(null);
    }

    /// <summary>A shader shipped in the installation's built-in folder.</summary>
    internal static Shader Builtin(string name) =>
        Shader.FromSource(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", name + ".shader")));

    [Theory]
    [InlineData("USprite", new[] { "_MainTex", "_Color" })]
    [InlineData("SpriteMaskClip", new[] { "_MainTex", "_MaskClip", "_MaskType" })]
    [InlineData("SpriteMask2Clip", new[] { "_MainTex", "_MaskClip", "_Rotation" })]
    [InlineData("UIClip", new[] { "_MainTex", "_UIClipRect" })]
    [InlineData("Mirror", new[] { "_MainTex", "_ReflectionTex", "_ProjMatrix" })]
    public void The_shipped_shaders_take_the_properties_the_components_write(string name, string[] properties)
    {
        // A component finds a property by its name, so renaming one in a shader must show up here.
        var shader = Builtin(name);
        foreach (var property in properties) Assert.True(new Material(shader).HasProperty(property), $"{name} lacks {property}");
    }

    static SceneObject At(string name, Vector3 position, float turnZ = 0, Vector3? scale = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, turnZ);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj;
    }

    /// <summary>
    /// A corner is the position plus scale times the rectangle's corner. In the second row x runs
    /// from 2 + 2 * -0.5 = 1 to 2 + 2 * 0.5 = 3, and y from 2 to 4.
    /// </summary>
    [Theory]
    // position, scale, rectangle → "_MaskClip"
    [InlineData(2, 3, 1, 0, 0, 1, 1, 2, 3, 3, 4)]
    [InlineData(2, 3, 2, -0.5f, -0.5f, 1, 1, 1, 2, 3, 4)]
    [InlineData(0, 0, 1, 0, 0, 0, 0, 0, 0, 0.0001f, 0.0001f)]   // a zero-size rectangle is widened
    public void A_sprite_mask_writes_its_corners_in_world_space(float x, float y, float scale, float rx, float ry, float rw, float rh,
        float ax, float ay, float bx, float by)
    {
        var material = new Material(Builtin("SpriteMaskClip"));
        var mask = At("mask", new Vector3(x, y, 0), scale: new Vector3(scale)).AddComponent<SpriteMask>();
        mask.maskSize = new Rect(rx, ry, rw, rh);
        // The null entry must be skipped and the material after it still written.
        mask.maskMaterials = [null, material];
        _host.RunFrames(1);
        var clip = material.GetVector("_MaskClip");
        Assert.Equal(new Vector4(ax, ay, bx, by), Round(clip));
        Assert.Equal(2, material.GetFloat("_MaskType"));
        Assert.True(mask.maskSize.Width >= 0.0001f && mask.maskSize.Height >= 0.0001f);
    }

    /// <summary>
    /// Four decimals remove float noise but still keep the minimum size of 0.0001 visible.
    /// </summary>
    static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));

    [Fact]
    public void A_ui_mask_writes_position_and_size_scaled_and_ignores_rotation()
    {
        var material = new Material(Builtin("UIClip"));
        var plain = At("plain", new Vector3(2, 3, 0)).AddComponent<UIMask>();
        plain.maskSize = new Rect(0, 0, 1, 1);
        plain.maskMaterials = [material];
        _host.RunFrames(1);
        // The last two numbers are the size (1, 1); the far corner would be (3, 4).
        Assert.Equal(new Vector4(2, 3, 1, 1), material.GetVector("_UIClipRect"));

        var turned = At("turned", new Vector3(10, 20, 0), 45, new Vector3(2, 3, 1)).AddComponent<UIMask>();
        turned.maskSize = new Rect(-5, -5, 10, 10);
        turned.maskMaterials = [material];
        // Both masks write to the same material, so the first is switched off to leave the turned
        // one as the only writer.
        plain.Enabled = false;
        _host.RunFrames(1);
        // The origin is (10 - 5 * 2, 20 - 5 * 3) = (0, 5) and the size is (10 * 2, 10 * 3); the 45
        // degree turn changes nothing.
        Assert.Equal(new Vector4(0, 5, 20, 30), Round(material.GetVector("_UIClipRect")));
    }

    [Fact]
    public void A_second_kind_of_mask_clips_each_renderer_in_its_own_space_with_the_turn_between_them()
    {
        var shared = new Material(Builtin("SpriteMask2Clip"));
        var mask = At("mask", Vector3.Zero, 30).AddComponent<SpriteMask2>();
        var left = At("left", new Vector3(-2, 0, 0)).AddComponent<SpriteRenderer>();
        var right = At("right", new Vector3(3, 1, 0), 10).AddComponent<SpriteRenderer>();
        var bare = At("bare", Vector3.Zero).AddComponent<SpriteRenderer>();
        // Left and right share one material yet need different clip values, so these have to be in
        // property blocks.
        left.SharedMaterial = right.SharedMaterial = shared;
        bare.SharedMaterial = null;
        mask.maskRenderer = [left, null, right, bare];
        _host.RunFrames(1);

        var block = new MaterialPropertyBlock();
        left.GetPropertyBlock(block);
        Assert.Equal(30, block.GetFloat("_Rotation"), 3);
        var leftClip = block.GetVector("_MaskClip");
        // The mask's first corner is the world origin: (2, 0) in the left renderer's space.
        Assert.Equal(2, leftClip.X, 3);
        Assert.Equal(0, leftClip.Y, 3);
        right.GetPropertyBlock(block);
        // The turn is the mask's angle less the renderer's: 30 - 10 = 20 here, and 30 - 0 for the
        // left one.
        Assert.Equal(20, block.GetFloat("_Rotation"), 3);
        Assert.NotEqual(leftClip, block.GetVector("_MaskClip"));
        // A renderer without a material is passed over and gets no block.
        Assert.False(bare.HasPropertyBlock);
    }
}
