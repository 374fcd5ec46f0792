using System.Text;

namespace Pinwheel.Content;

/// <summary>A text or bytes asset: the stored bytes unchanged, and their UTF-8 reading.</summary>
public sealed class TextAsset : EngineObject
{
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8; a byte-order mark is dropped.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(
        Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => Text;
}

public sealed class TextAssetLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Text;
    public override Type AssetClass => typeof(TextAsset);
    public override object Create(object decoded, AssetData data) => new TextAsset(data.Name, data.Bytes);
}
