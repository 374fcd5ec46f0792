namespace Pinwheel.Rendering;

/// <summary>Blend factors by the content's codes (0 zero, 1 one, 5 source alpha, 10 one minus source alpha, ...).</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

/// <summary>Which faces are culled, by the content's codes (0 off, 1 front, 2 back).</summary>
public enum CullMode { Off = 0, Front = 1, Back = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>How a texture is sampled; mipmaps are used only when the texture has them.</summary>
public readonly record struct TextureSampling(TextureWrapMode Wrap, FilterMode Filter);

/// <summary>The fixed-function state of one draw: blending, culling and depth.</summary>
public readonly record struct RenderState(
    BlendFactor Source, BlendFactor Destination, CullMode Cull, bool DepthTest, bool DepthWrite)
{
    public static RenderState Opaque => new(BlendFactor.One, BlendFactor.Zero, CullMode.Off, false, false);

    /// <summary>
    /// The source factor for the alpha channel. A colour weighted by its own alpha keeps that alpha whole,
    /// so blending "over" a transparent canvas leaves the canvas as opaque as the paint (alpha a + (1 - a) × dst,
    /// not a² + ...); painting into render textures relies on it.
    /// </summary>
    public BlendFactor AlphaSource => Source is BlendFactor.SrcAlpha or BlendFactor.SrcAlphaSaturate ? BlendFactor.One : Source;

    public BlendFactor AlphaDestination => Destination;
}
