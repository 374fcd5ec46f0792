namespace Pinwheel.Audio;

/// <summary>Audio bytes that cannot be read as the format they claim to be.</summary>
public sealed class AudioFormatException : FormatException
{
    public AudioFormatException(string message) : base(message) { }
    public AudioFormatException(string message, Exception inner) : base(message, inner) { }
}
