using System.Numerics;
using System.Runtime.InteropServices;

namespace Pinwheel.Rendering;

/// <summary>
/// The light vertex of flat quads (sprites, brush stamps): position, texture coordinate and colour, 24 bytes
/// against <see cref="Vertex"/>'s 36. Shaders read it under the same names; vertexNormal is the constant
/// (0, 0, -1) that a sprite's normal would be. Quads are four vertices, drawn as triangles 0-1-2 and 2-3-0.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct QuadVertex
{
    public Vector3 Position;
    public Vector2 TexCoord;
    public Color32 Color;

    public QuadVertex(Vector3 position, Vector2 texCoord, Color32 color)
    {
        Position = position; TexCoord = texCoord; Color = color;
    }

    public const int SizeInBytes = 24;
    public const int PositionOffset = 0, TexCoordOffset = 12, ColorOffset = 20;

    /// <summary>The normal every quad vertex has.</summary>
    public static readonly Vector3 Normal = new(0, 0, -1);
}
