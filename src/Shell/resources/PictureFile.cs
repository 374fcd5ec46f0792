using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// A picture file decoded off the main thread: a scrambled copy is turned back in place (no second copy of the
/// file), the PNG or JPEG decoded and its rows put bottom first; only the texture is made on the main thread.
/// </summary>
sealed class PictureFile : WaitCondition
{
    readonly Task<DecodedImage?> _decoding;
    string? _failure;

    PictureFile(Task<DecodedImage?> decoding) => _decoding = decoding;

    /// <summary>Starts decoding <paramref name="bytes"/>; scrambled bytes are reversed in place first.</summary>
    public static PictureFile Decode(byte[] bytes, bool scrambled) => Decode(() => (bytes, scrambled));

    /// <summary>Reads (no bytes: nothing there) and decodes on a worker, in one step.</summary>
    public static PictureFile Decode(Func<(byte[]? Bytes, bool Scrambled)> read)
    {
        PictureFile? file = null;
        var decoding = new Task<DecodedImage?>(() =>
        {
            var (bytes, scrambled) = read();
            if (bytes is null)
            {
                file!.NothingRead = true;
                return null;
            }
            if (scrambled) ResManager.ReverseBytes(bytes);
            try
            {
                var image = ImageCodecs.Decode(bytes);
                return image with { Rgba = image.RowsBottomUp() };
            }
            catch (InvalidDataException e)
            {
                file!._failure = e.Message;
                return null;
            }
        });
        file = new PictureFile(decoding);
        decoding.Start();
        return file;
    }

    /// <summary>Once done: no file was there to decode.</summary>
    public bool NothingRead { get; private set; }

    public override bool KeepWaiting => !_decoding.IsCompleted;

    /// <summary>Why no picture came out, once done.</summary>
    public string Failure => _failure ?? "nothing to read";

    /// <summary>Main thread, once done: the texture (named <paramref name="name"/>), or null when nothing decoded.</summary>
    public Texture2D? CreateTexture(string name, bool readable, TextureWrapMode wrap)
    {
        if (_decoding.Result is not { } image) return null;
        var texture = new Texture2D(image.Width, image.Height) { Name = name, WrapMode = wrap };
        texture.LoadRawTextureData(image.Rgba);
        texture.Apply(updateMipmaps: false, makeNoLongerReadable: !readable);
        return texture;
    }
}
