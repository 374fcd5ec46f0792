using System.Text;
using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>
/// "shader": a content shader file (header lines, then "[vertex]" and "[fragment]" GLSL), read on the worker;
/// the first draw compiles it on the GL thread. A loaded shader is findable by its asset name with
/// <see cref="Shader.Find"/> until it is destroyed.
/// </summary>
public sealed class ShaderLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Shader;
    public override Type AssetClass => typeof(Shader);

    // A shader is a few kilobytes of GLSL; parsing copies it several times over.
    public override long? MaxEntryBytes => 4L << 20;

    public override object Decode(AssetData data)
    {
        var bytes = data.Bytes.AsSpan();
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        try
        {
            return ShaderSource.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
        }
        catch (FormatException e)
        {
            throw new ContentFormatException($"the shader does not read: {e.Message}", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentFormatException($"the shader is not UTF-8 text: {e.Message}", e);
        }
    }

    public override object Create(object decoded, AssetData data)
    {
        var shader = new Shader(data.Name, (ShaderSource)decoded);
        Shader.Register(shader);
        return shader;
    }
}
