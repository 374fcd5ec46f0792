namespace Pinwheel.ContentTool;

/// <summary>
/// Progress of long work on standard error: a bar redrawn in place on a terminal, one line per step otherwise
/// (logs and CI), so the output stays readable in both.
/// </summary>
public sealed class Progress
{
    const int BarWidth = 30;

    readonly TextWriter _writer;
    readonly bool _interactive;
    string _phase = "";
    int _total;
    int _done;

    public Progress(TextWriter writer, bool interactive)
    {
        _writer = writer;
        _interactive = interactive;
    }

    public static Progress Silent { get; } = new(TextWriter.Null, false);

    public static Progress ForConsole() => new(Console.Error, !Console.IsErrorRedirected);

    public void Start(string phase, int total)
    {
        _phase = phase;
        _total = Math.Max(total, 1);
        _done = 0;
    }

    public void Step(string item)
    {
        _done = Math.Min(_done + 1, _total);
        if (_interactive)
        {
            int filled = _done * BarWidth / _total;
            string line = $"\r{_phase} [{new string('#', filled)}{new string('.', BarWidth - filled)}] {_done}/{_total} {item}";
            _writer.Write(line.Length > 119 ? line[..119] : line.PadRight(119));
            if (_done == _total) _writer.WriteLine();
        }
        else
        {
            _writer.WriteLine($"{_phase} [{_done}/{_total}] {item}");
        }
    }
}
