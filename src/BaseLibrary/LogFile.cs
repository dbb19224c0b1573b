using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// The log file: opened once and appended to, written through a buffer that goes out every second, on
/// <see cref="Flush"/> and on <see cref="Dispose"/>, and rotated when it would pass <see cref="MaxBytes"/>
/// (name.log becomes name.log.1, .1 becomes .2, .2 becomes .3, the oldest is dropped). A file that cannot be
/// opened or written is reported once through the failure callback; its lines are dropped from then on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int Kept = 3;
    private const int BufferChars = 16 * 1024;
    private static readonly long s_flushTicks = Stopwatch.Frequency;
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string> _failed;
    private StreamWriter? _writer;
    private long _size;
    private long _lastFlush;

    private LogFile(string path, long maxBytes, Action<string> failed)
    {
        Path = path;
        MaxBytes = maxBytes;
        _failed = failed;
    }

    public string Path { get; }

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool Writable => _writer is not null;

    public static LogFile Open(string path, Action<string> failed, long maxBytes = DefaultMaxBytes)
    {
        var log = new LogFile(path, maxBytes, failed);
        try
        {
            log.OpenWriter();
        }
        catch (Exception e) when (IsFileError(e))
        {
            log.Fail(e);
        }
        return log;
    }

    public void Write(string line)
    {
        if (_writer is null)
            return;
        try
        {
            var bytes = s_utf8.GetByteCount(line) + 1;
            if (_size > 0 && _size + bytes > MaxBytes)
                Rotate();
            _writer!.Write(line);
            _writer.Write('\n');
            _size += bytes;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Fail(e);
        }
        FlushDue();
    }

    /// <summary>Writes out what is buffered when the last flush is a second old or more.</summary>
    public void FlushDue()
    {
        if (Stopwatch.GetTimestamp() - _lastFlush >= s_flushTicks)
            Flush();
    }

    public void Flush()
    {
        if (_writer is null)
            return;
        try
        {
            FlushWriter();
        }
        catch (Exception e) when (IsFileError(e))
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        Flush();
        CloseWriter();
    }

    private void OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.CanSeek)
            stream.Seek(0, SeekOrigin.End);
        _size = stream.CanSeek ? stream.Length : 0;
        _writer = new StreamWriter(stream, s_utf8, BufferChars);
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void FlushWriter()
    {
        _writer!.Flush();
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void Rotate()
    {
        FlushWriter();
        CloseWriter();
        File.Delete(Numbered(Kept));
        for (var n = Kept - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n)))
                File.Move(Numbered(n), Numbered(n + 1));
        }
        File.Move(Path, Numbered(1));
        OpenWriter();
    }

    private string Numbered(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>The first failure is reported and ends writing.</summary>
    private void Fail(Exception e)
    {
        CloseWriter();
        _failed($"log file '{Path}' cannot be written ({e.Message}); going on without it");
    }

    private void CloseWriter()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // what is still buffered cannot go out either; the failure was reported once
        }
    }
}
