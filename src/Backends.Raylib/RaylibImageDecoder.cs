/*
 * Decodes JPEG bytes to RGBA pixels through native raylib memory: Decode loads the picture,
 * converts it in place, copies it into a managed array and frees the native image. Register has to
 * run before ImageCodecs can offer this decoder.
 */
using Pinwheel.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib;

/// <summary>JPEG decoding through raylib's image loader; CPU only, so any thread may use it.</summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public static void Register() => ImageCodecs.Register(new RaylibImageDecoder());

    public bool CanDecode(ReadOnlySpan<byte> data) => ImageCodecs.IsJpeg(data);

    public DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        Raylib_cs.Image image;
        fixed (byte* p = data)
        fixed (byte* type = ".jpg\0"u8)
            image = RL.LoadImageFromMemory((sbyte*)type, p, data.Length);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) throw new InvalidDataException("corrupt JPEG picture");
            // The copy below needs exactly four bytes per pixel, so conversion comes first; a 2x3
            // picture then fills 24 bytes.
            RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new DecodedImage(image.Width, image.Height, rgba);
        }
        finally
        {
            // Runs after a throw too, since the garbage collector does not free raylib's pixels.
            if (image.Data != null) RL.UnloadImage(image);
        }
    }
}
