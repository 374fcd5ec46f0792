using System.Numerics;
using System.Runtime.InteropServices;

namespace Pinwheel.Rendering;

/// <summary>
/// The one vertex layout every draw uses. Shaders read it as vertexPosition (location 0),
/// vertexTexCoord (1), vertexNormal (2) and vertexColor (3, normalised bytes).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vertex
{
    public Vector3 Position;
    public Vector2 TexCoord;
    public Vector3 Normal;
    public Color32 Color;

    public Vertex(Vector3 position, Vector2 texCoord, Color32 color)
    {
        Position = position; TexCoord = texCoord; Normal = new Vector3(0, 0, -1); Color = color;
    }

    public const int SizeInBytes = 36;
    public const int PositionOffset = 0, TexCoordOffset = 12, NormalOffset = 20, ColorOffset = 32;
}
