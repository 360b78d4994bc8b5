namespace Beamstride.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The information log. Lines are kept (the most recent ones) so that tests and the headless
/// summary can read them back, and are echoed to any listener such as the console.
/// </summary>
public sealed class EngineLog
{
    private const int KeptLines = 2000;
    private readonly Queue<LogLine> _lines = new();

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>Write lines to standard error as well (on for the executable, off in tests).</summary>
    public bool EchoToConsole { get; set; }

    public IReadOnlyCollection<LogLine> Lines => _lines;

    public int Count { get; private set; }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        _lines.Enqueue(line);
        if (_lines.Count > KeptLines)
        {
            _lines.Dequeue();
        }

        Count++;
        if (EchoToConsole)
        {
            Console.Error.WriteLine($"[{level}] {text}");
        }

        LineWritten?.Invoke(line);
    }

    public bool Contains(string fragment)
    {
        foreach (var line in _lines)
        {
            if (line.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => _lines.Clear();
}
