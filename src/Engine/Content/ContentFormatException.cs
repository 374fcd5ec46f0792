namespace Pinwheel.Content;

/// <summary>Content that does not have the shape its format requires: names what is at fault.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message) : base(message) { }
    public ContentFormatException(string message, Exception inner) : base(message, inner) { }
}
