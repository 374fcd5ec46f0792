/*
 * Checks the mesh a USprite builds: its corners under pivot, skew and rotation perspective, its
 * texture coordinates, and the moment each change takes effect. Nearly every test goes through
 * Make, which creates a 2 × 1 sprite on a new object and runs one frame so that pending changes
 * reach the mesh. The corners are read in the order top right, bottom right, bottom left, top
 * left. The graphics device is process-wide state, put in place for each test and taken out again
 * in Dispose.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell.Tests.Sprites;

public class USpriteTests : IDisposable
{
    readonly HeadlessHost _host;

    /// <summary>
    /// The headless device is installed before the host is created, and Dispose takes the two down
    /// in reverse, so a device is in place for the host's whole life.
    /// </summary>
    public USpriteTests()
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice());
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GraphicsDevice.Install(null);
    }

    /// <summary>
    /// The rectangle stays 200 × 100 pixels whatever the texture size, and comes out as 2 × 1 units
    /// in the mesh. A larger texture with an offset makes the sprite a part of an atlas.
    /// </summary>
    static Sprite Sprite200x100(float x = 0, float y = 0, int textureWidth = 200, int textureHeight = 100) =>
        Sprite.Create(new Texture2D(textureWidth, textureHeight), new Rect(x, y, 200, 100), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The rotation is set before the component exists, so the first build already sees it. The
    /// setup runs after the sprite is assigned, and the frame at the end applies what the setup
    /// changed.
    /// </summary>
    USprite Make(Action<USprite>? setup = null, Vector3? euler = null)
    {
        var obj = new SceneObject("sprite");
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        var s = obj.AddComponent<USprite>();
        s.sprite = Sprite200x100();
        setup?.Invoke(s);
        _host.RunFrames(1);
        return s;
    }

    /// <summary>
    /// Rounding to three decimals allows an exact comparison of the sequences. Adding 0f turns a
    /// negative zero into a plain one, so a failure message does not show "-0".
    /// </summary>
    static float[] Corners(USprite s) => s.mesh!.Vertices.SelectMany(v => new[] { v.X, v.Y }).Select(f => MathF.Round(f, 3) + 0f).ToArray();

    /// <summary>
    /// With u and v as 0 or 1 across and up, x = (u − px)·W + skewX·W·(v − py) and y = (v − py)·H +
    /// skewY·H·(u − px). For the top right corner with both skews at 0.5 and a centred pivot, x = 1
    /// + 0.5·2·0.5 = 1.5 and y = 0.5 + 0.5·1·0.5 = 0.75.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float[]> Cases => new()
    {
        // name, pivot x, y, skew x, y → (x, y) of top right, bottom right, bottom left, top left; W = 2, H = 1
        { "centred", 0.5f, 0.5f, 0, 0, [1, 0.5f, 1, -0.5f, -1, -0.5f, -1, 0.5f] },
        { "pivot bottom left, skewX 1: the top edge moves right by W", 0, 0, 1, 0, [4, 1, 2, 0, 0, 0, 2, 1] },
        { "pivot bottom left, skewY 0.5: the right edge moves up by H/2", 0, 0, 0, 0.5f, [2, 1.5f, 2, 0.5f, 0, 0, 0, 1] },
        { "centred, both skews", 0.5f, 0.5f, 0.5f, 0.5f, [1.5f, 0.75f, 0.5f, -0.25f, -1.5f, -0.75f, -0.5f, 0.25f] },
        { "pivot top right", 1, 1, 0, 0, [0, 0, 0, -1, -2, -1, -2, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Vertices_follow_pivot_and_skew(string name, float px, float py, float sx, float sy, float[] expected)
    {
        var s = Make(u => { u.pivot = new Vector2(px, py); u.skewX = sx; u.skewY = sy; u.rotatePerspective = false; });
        Assert.True(expected.SequenceEqual(Corners(s)), $"{name}: {string.Join(", ", Corners(s))}");
    }

    [Theory]
    // rotation about x narrows the top edge and widens the bottom one by 2P = 2 · 0.05 · W · sin(ax)
    [InlineData(90, 0, 1, 1.8f, 2.2f, 1, 1)]
    [InlineData(90, 0, 2, 1.6f, 2.4f, 1, 1)]
    [InlineData(30, 0, 1, 1.9f, 2.1f, 1, 1)]
    // rotation about y widens the right edge and narrows the left one by 2Q = 2 · 0.05 · H · sin(ay)
    [InlineData(0, 90, 1, 2, 2, 1.1f, 0.9f)]
    public void The_perspective_follows_the_rotation(float ax, float ay, float range, float top, float bottom, float right, float left)
    {
        // The range multiplies the shift: at 90 degrees, range 1 gives 2 · 0.05 · 2 = 0.2, so 1.8
        // and 2.2, while range 2 gives 0.4, so 1.6 and 2.4. At 30 degrees the sine halves it to
        // 0.1.
        var s = Make(u => u.perspectiveRange = range, new Vector3(ax, ay, 0));
        var v = s.mesh!.Vertices;
        // Edge lengths are differences of two corners, so they hold wherever the pivot puts the
        // sprite.
        Assert.Equal(top, v[0].X - v[3].X, 3);
        Assert.Equal(bottom, v[1].X - v[2].X, 3);
        Assert.Equal(right, v[0].Y - v[1].Y, 3);
        Assert.Equal(left, v[3].Y - v[2].Y, 3);
    }

    [Fact]
    public void Turning_the_object_rebuilds_the_vertices_only_while_the_perspective_is_on()
    {
        var s = Make();
        Assert.Equal(2, s.mesh!.Vertices[0].X - s.mesh.Vertices[3].X, 3);
        // No property of the sprite is touched here, so the new width after the frame can come
        // only from the turned transform being noticed.
        s.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        _host.RunFrames(1);
        Assert.Equal(1.8f, s.mesh.Vertices[0].X - s.mesh.Vertices[3].X, 3);
        // The object stays turned by 90 degrees, so the return to a width of 2 shows that the
        // rotation is no longer used.
        s.rotatePerspective = false;
        _host.RunFrames(1);
        Assert.Equal(2, s.mesh.Vertices[0].X - s.mesh.Vertices[3].X, 3);
    }

    [Fact]
    public void Texture_coordinates_cut_the_sprite_out_of_its_atlas_and_the_texture_goes_through_the_block()
    {
        var obj = new SceneObject("atlas sprite");
        var s = obj.AddComponent<USprite>();
        // The cut starts at 100/400 = 0.25 and ends at 300/400 = 0.75 across, and runs from 50/200
        // = 0.25 to 150/200 = 0.75 upwards.
        var sprite = Sprite200x100(100, 50, 400, 200);
        s.sprite = sprite;
        // No frame has run yet: assigning the sprite has to build the mesh at once.
        Assert.Equal([new Vector2(0.75f, 0.75f), new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.75f)], s.mesh!.UV);
        Assert.Equal([0, 1, 2, 2, 3, 0], s.mesh.Triangles);
        Assert.Same(s.mesh, obj.GetComponent<MeshFilter>()!.SharedMesh);
        var block = new MaterialPropertyBlock();
        obj.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Same(sprite.Texture, block.GetTexture("_MainTex"));
    }

    [Fact]
    public void Out_of_range_values_are_ignored_or_clamped_and_equal_values_mark_nothing()
    {
        var s = Make(u => u.skewX = 0.5f);
        // The two properties treat bad values differently: a skew of 2.5 is dropped and 0.5 stays,
        // while the pivot (2, -1) is clamped to (1, 0).
        s.skewX = 2.5f;
        Assert.Equal(0.5f, s.skewX);

        s.pivot = new Vector2(2, -1);
        _host.RunFrames(1);
        Assert.Equal(new Vector2(1, 0), s.pivot);
        Assert.Equal(0, s.mesh!.Vertices[2].Y, 3);   // the bottom edge at the pivot
        // The pivot is at the right edge, so the left corner lies the full width of 2 away. The
        // skew adds nothing, since the bottom edge is at the pivot's height.
        Assert.Equal(-2 - 0.5f * 2 * 0, s.mesh.Vertices[2].X, 3);

        s.color = new Color(1, 0, 0, 1);
        Assert.True(s.isDirty);
        _host.RunFrames(1);
        Assert.Equal(new Color32(255, 0, 0, 255), s.mesh.Colors32[3]);
        // The same colour again must leave the sprite unmarked, so that no needless rebuild
        // follows.
        s.color = new Color(1, 0, 0, 1);
        Assert.False(s.isDirty);
    }

    [Fact]
    public void Stored_fields_changed_behind_the_properties_take_effect_at_the_end_of_the_frame_and_sorting_at_once()
    {
        var s = Make();
        var renderer = s.GetComponent<MeshRenderer>()!;
        s.sortingOrder = 7;
        Assert.Equal(7, renderer.SortingOrder);
        var material = new Material(BuiltinShaders.Sprite);
        s.material = material;
        Assert.Same(material, renderer.SharedMaterial);

        // As stored-scene loading writes them.
        typeof(USprite).GetField("m_skewX", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(s, 1f);
        typeof(USprite).GetField("m_skewY", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(s, 3f);
        // Writing the fields by reflection skips the property setters, so the frame itself has to
        // find the difference.
        _host.RunFrames(1);
        Assert.Equal(2, s.mesh!.Vertices[0].X, 3);    // (1 − 0.5)·2 + 1·2·0.5
        Assert.Equal(0.5f, s.mesh.Vertices[0].Y, 3);  // skewY 3 is out of range: no shear
    }
}
