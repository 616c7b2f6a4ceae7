using System.Globalization;
using System.Text;

namespace Lintas.Platform;

/// <summary>
/// Writes log lines to a file, stamped with the time. Each run starts a fresh file and keeps the
/// previous ones as NAME.1 .. NAME.<see cref="KeptFiles"/>; a run that writes more than
/// <see cref="MaxBytes"/> rotates again. A file that cannot be written ends the sink quietly: the
/// log must never take the game down. Any thread.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const int KeptFiles = 3;
    public const long MaxBytes = 4L * 1024 * 1024;

    readonly object _gate = new();
    readonly string _path;
    StreamWriter? _writer;
    long _written;

    FileLogSink(string path)
    {
        _path = path;
    }

    public string FilePath => _path;

    /// <summary>Opens (rotating) the log at <paramref name="path"/>; null with the reason when it cannot be written.</summary>
    public static FileLogSink? Open(string path, out string? failure)
    {
        var sink = new FileLogSink(Path.GetFullPath(path));
        failure = sink.Start();
        return failure is null ? sink : null;
    }

    string? Start()
    {
        try
        {
            Rotate();
            var fs = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
            _written = 0;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            return ex.Message;
        }
    }

    void Rotate()
    {
        for (int i = KeptFiles; i >= 1; i--)
        {
            string from = i == 1 ? _path : _path + "." + (i - 1).ToString(CultureInfo.InvariantCulture);
            string to = _path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            string text = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line;
            try
            {
                _writer.WriteLine(text);
                _written += Encoding.UTF8.GetByteCount(text) + 1;
                if (_written > MaxBytes)
                {
                    _writer.Dispose();
                    if (Start() is not null) _writer = null;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                try { _writer?.Dispose(); } catch (IOException) { }
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); } catch (IOException) { }
            _writer = null;
        }
    }
}
