/*
 * Pairs a shader with a sparse set of property values and turns the two into what a draw needs.
 * ResolveState yields the blend, cull and depth state, and Upload sends the uniforms; both read
 * values through Resolve, so a block's override reaches render state and uniforms alike. Values
 * are keyed by process-wide property id, not by shader, so they survive a change of Shader. Upload
 * sets uniforms on the device, so the shader's program must already be current there, which
 * Shader.Bind sees to.
 */
using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>A shader plus named property values. Unset properties read as the shader's defaults.</summary>
public sealed class Material : PropertySheet
{
    Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source) : this(source.Shader)
    {
        Name = source.Name;
        CopyFrom(source);
    }


    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when the shader reads the property (a GLSL uniform or a header name).</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);
    public bool HasProperty(int id) => _shader.HasProperty(id);

    public Texture? MainTexture
    {
        get => GetTexture(ShaderPropertyIds.MainTex);
        set => SetTexture(ShaderPropertyIds.MainTex, value);
    }

    public Color Color
    {
        get => GetColor(ShaderPropertyIds.Color);
        set => SetColor(ShaderPropertyIds.Color, value);
    }

    public void CopyPropertiesFrom(Material other) => CopyFrom(other);

    /// <summary>Activates the material's first (only) pass for the immediate drawing that follows.</summary>
    public bool SetPass(int pass)
    {
        if (pass != 0) return false;
        RenderContext.SetPass(this, null);
        return true;
    }

    protected override MaterialValue Lookup(int id)
    {
        // A stored value is returned even when the current shader has no such property. An unset
        // texture reads as null here, because its default is a code in Vector.X and not a texture.
        if (TryGetValue(id, out var v)) return v;
        return _shader.FindProperty(id)?.Default ?? MaterialValue.Scalar(0);
    }

    /// <summary>The block's value, else the material's, else the shader's default.</summary>
    internal MaterialValue Resolve(ShaderProperty property, MaterialPropertyBlock? block)
    {
        // Presence decides, not content: a null texture stored in the block still hides the
        // material's texture, and Upload then uses the shader's default.
        if (block != null && block.TryGetValue(property.Id, out var b)) return b;
        return TryGetValue(property.Id, out var v) ? v : property.Default;
    }

    internal RenderState ResolveState(MaterialPropertyBlock? block, bool invertCulling)
    {
        var source = _shader.Source;
        var cull = (CullMode)Code(source.Cull, block, 2);
        // Only the two one-sided modes swap; with culling off both faces are drawn either way.
        if (invertCulling) cull = cull switch { CullMode.Back => CullMode.Front, CullMode.Front => CullMode.Back, _ => cull };
        return new RenderState((BlendFactor)Code(source.BlendSource, block, 10), (BlendFactor)Code(source.BlendDestination, block, 10),
            cull, source.DepthTest, source.DepthWrite);
    }

    int Code(StateSource state, MaterialPropertyBlock? block, int max)
    {
        if (state.Property == null) return state.Code;
        int id = ShaderPropertyIds.Get(state.Property);
        // The lookup cannot miss, because ShaderSource.Parse adds each property named by a blend
        // or cull line to the shader's properties.
        var prop = _shader.FindProperty(id)!;
        // Codes are stored as floats, so they are rounded and then clamped: 4.9999 gives 5, and 12
        // with a max of 10 gives 10. Fixed codes skip this, as Parse has checked their range.
        int code = (int)MathF.Round(Resolve(prop, block).Vector.X);
        return Math.Clamp(code, 0, max);
    }

    /// <summary>Sends the property values to the bound program.</summary>
    internal void Upload(CompiledShader compiled, MaterialPropertyBlock? block)
    {
        var device = compiled.Device;
        var properties = _shader.Properties;
        int unit = 0;
        for (int i = 0; i < properties.Count; i++)
        {
            // Locations and Properties share one order, so the same index serves both.
            int location = compiled.Locations[i];
            var property = properties[i];
            if (location < 0 && property.Kind != ShaderPropertyKind.Texture) continue;
            var value = Resolve(property, block);
            switch (property.Kind)
            {
                case ShaderPropertyKind.Float: device.SetUniform(location, value.Vector.X); break;
                case ShaderPropertyKind.Int: device.SetUniform(location, (int)MathF.Round(value.Vector.X)); break;
                case ShaderPropertyKind.Vector: device.SetUniform(location, value.Vector); break;
                case ShaderPropertyKind.Matrix: device.SetUniform(location, value.Matrix); break;
                case ShaderPropertyKind.Texture:
                    if (location < 0) break;
                    // An unset texture reads as the shader's default: white, black or clear.
                    var texture = value.Texture is { IsDestroyed: false } t ? t : BuiltinTextures.Get((BuiltinTexture)(int)property.Default.Vector.X);
                    // The unit advances only for samplers the program really has, so bound
                    // textures take units 0, 1, 2 without gaps.
                    device.SetTexture(location, unit++, texture.GetDeviceTexture());
                    break;
            }
        }
    }

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}
