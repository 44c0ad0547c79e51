using System.Text;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// The log on disk, so that a game started from a menu, with no terminal, still leaves a log a player can attach to a
/// report. It never grows past <see cref="MaxBytes"/>: past that the file moves to <c>.1</c> (the <c>.1</c> to
/// <c>.2</c>, the oldest dropped) and a new one starts, so the last runs are kept in at most three files. Each run
/// starts with a line giving the time and the version. A file that cannot be written is given up quietly: the game
/// never stops for its log.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int KeptOldFiles = 2;

    private readonly object _gate = new();
    private readonly string _path;
    private FileStream? _stream;
    private long _size;

    private LogFile(string path, long maxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }
    public string Path => _path;
    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Opens (or starts) the log at <paramref name="path"/>; null when the folder or file cannot be made.</summary>
    public static LogFile? Open(string path, string firstLine, long maxBytes = DefaultMaxBytes)
    {
        var file = new LogFile(path, Math.Max(4096, maxBytes));
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file.OpenStream();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        file.WriteLine(firstLine);
        return file;
    }

    private void OpenStream()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = _stream.Length;
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var bytes = Encoding.UTF8.GetBytes(value);
        lock (_gate)
        {
            if (_stream is null) return;
            try
            {
                if (_size > 0 && _size + bytes.Length > MaxBytes) Rotate();
                _stream!.Write(bytes);
                _size += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a removed folder: the log stays on standard error and in memory.
                Drop();
            }
        }
    }

    public override void WriteLine(string? value) => Write((value ?? "") + "\n");

    public override void Flush()
    {
        lock (_gate)
        {
            try { _stream?.Flush(); }
            catch (IOException) { Drop(); }
        }
    }

    /// <summary>The current file becomes <c>.1</c>, <c>.1</c> becomes <c>.2</c>, and the oldest is dropped.</summary>
    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Delete($"{_path}.{KeptOldFiles}");
        for (var n = KeptOldFiles - 1; n >= 1; n--)
            if (File.Exists($"{_path}.{n}")) File.Move($"{_path}.{n}", $"{_path}.{n + 1}");
        File.Move(_path, $"{_path}.1");
        OpenStream();
    }

    private void Drop()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) lock (_gate) Drop();
        base.Dispose(disposing);
    }
}
