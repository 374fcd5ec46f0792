namespace Pinwheel.Content;

// Until the engine log is here, content problems go to standard error.
static class ContentLog
{
    public static void Warning(string text) => Console.Error.WriteLine("CONTENT: " + text);
}
