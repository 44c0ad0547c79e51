namespace RivalRoads.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

/// <param name="Measured">The line reports a wall-clock measurement (how long something took): its text differs from
/// one run of the same play to the next, so a comparison of two runs leaves it out.</param>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame, bool Measured = false);

/// <summary>
/// The game's log: every line goes to standard error (unless muted) and to an in-memory sink that tests and the
/// desktop's console read. The sink keeps the newest lines only, so a long session does not grow without bound.
/// <para>
/// One entry is one line, whatever its text holds: lines quote text from content files and saves (link names, keys,
/// values), so a line break or another control character in it is written escaped (<see cref="Escape"/>), and no
/// text can make a line of its own that looks like the game's.
/// </para>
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

    /// <summary>An information line that reports how long something took by the wall clock (see <see cref="LogEntry.Measured"/>).</summary>
    public void Timing(string text) => Write(LogLevel.Info, text, measured: true);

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

    public void Write(LogLevel level, string text) => Write(level, text, measured: false);

    private void Write(LogLevel level, string text, bool measured)
    {
        var entry = new LogEntry(level, Escape(text ?? ""), _frame(), measured);
        lock (_gate)
        {
            _written++;
            _lines.Add(entry);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            if (_writer is not null && level >= MinimumToWrite)
            {
                _writer.WriteLine(level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "[info] " } + entry.Text);
                _writer.Flush();
            }
        }
    }

    /// <summary>
    /// The text with every control character and line or paragraph separator written as an escape: \n, \r, \t, or
    /// \u followed by four hex digits. Text without any comes back as it is, with nothing allocated.
    /// </summary>
    public static string Escape(string text)
    {
        var first = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (!NeedsEscape(text[i])) continue;
            first = i;
            break;
        }
        if (first < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public IReadOnlyList<LogEntry> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        text = Escape(text);
        lock (_gate) return _lines.Exists(l => l.Text == text && (level is null || l.Level == level));
    }

    public int Count(string text)
    {
        text = Escape(text);
        lock (_gate) return _lines.Count(l => l.Text == text);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
