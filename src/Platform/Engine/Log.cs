namespace RivalRoads.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

/// <summary>
/// The game's log: every line goes to standard error (unless muted) and to an in-memory sink that tests and the
/// desktop's console read. The sink keeps the newest lines only, so a long session does not grow without bound.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _lines = new();
    private readonly TextWriter? _writer;
    private Func<int> _frame = static () => 0;

    public Log(TextWriter? writer) => _writer = writer;

    /// <summary>Lines kept in memory; the oldest are dropped past this.</summary>
    public int Capacity { get; set; } = 20_000;
    public LogLevel MinimumToWrite { get; set; } = LogLevel.Info;

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    private readonly HashSet<string> _once = new();

    /// <summary>Writes a warning the first time <paramref name="key"/> comes up in this log, and never again.</summary>
    public void WarningOnce(string key, string text)
    {
        lock (_gate)
            if (!_once.Add(key)) return;
        Warning(text);
    }

    /// <summary>Lines written since the log was made, those dropped past <see cref="Capacity"/> included.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    private long _written;

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frame());
        lock (_gate)
        {
            _written++;
            _lines.Add(entry);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            if (_writer is not null && level >= MinimumToWrite)
            {
                _writer.WriteLine(level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "[info] " } + text);
                _writer.Flush();
            }
        }
    }

    public IReadOnlyList<LogEntry> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate) return _lines.Exists(l => l.Text == text && (level is null || l.Level == level));
    }

    public int Count(string text)
    {
        lock (_gate) return _lines.Count(l => l.Text == text);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
