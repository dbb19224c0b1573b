using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// The log file: opened once and appended to, written through a buffer that goes out every second, on
/// <see cref="Flush"/> and on <see cref="Dispose"/>, and rotated when it would pass <see cref="MaxBytes"/>
/// (name.log becomes name.log.1, .1 becomes .2, .2 becomes .3, the oldest is dropped). A file that cannot be
/// opened or written is reported once through the failure callback; its lines are dropped from then on.
/// The buffer is a byte array made with the file, so buffering a line and flushing allocate nothing: the flush
/// runs in the frame loop.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int Kept = 3;
    private const int BufferBytes = 48 * 1024;
    private static readonly long s_flushTicks = Stopwatch.Frequency;
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string> _failed;
    private readonly byte[] _buffer = new byte[BufferBytes];
    private FileStream? _stream;
    private int _used;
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
    public bool Writable => _stream is not null;

    public static LogFile Open(string path, Action<string> failed, long maxBytes = DefaultMaxBytes)
    {
        var log = new LogFile(path, maxBytes, failed);
        try
        {
            log.OpenStream();
        }
        catch (Exception e) when (IsFileError(e))
        {
            log.Fail(e);
        }
        return log;
    }

    public void Write(string line)
    {
        if (_stream is null)
            return;
        try
        {
            var bytes = s_utf8.GetByteCount(line) + 1;
            if (_size > 0 && _size + bytes > MaxBytes)
                Rotate();
            if (_used + bytes > _buffer.Length)
                FlushBuffer();
            if (bytes > _buffer.Length)
                _stream!.Write(s_utf8.GetBytes(line + "\n"));
            else
            {
                _used += s_utf8.GetBytes(line, _buffer.AsSpan(_used));
                _buffer[_used++] = (byte)'\n';
            }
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
        if (_stream is null)
            return;
        try
        {
            FlushBuffer();
        }
        catch (Exception e) when (IsFileError(e))
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        Flush();
        CloseStream();
    }

    private void OpenStream()
    {
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.CanSeek)
            stream.Seek(0, SeekOrigin.End);
        _size = stream.CanSeek ? stream.Length : 0;
        _stream = stream;
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void FlushBuffer()
    {
        var used = _used;
        _used = 0;
        _stream!.Write(_buffer, 0, used);
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void Rotate()
    {
        FlushBuffer();
        CloseStream();
        File.Delete(Numbered(Kept));
        for (var n = Kept - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n)))
                File.Move(Numbered(n), Numbered(n + 1));
        }
        File.Move(Path, Numbered(1));
        OpenStream();
    }

    private string Numbered(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>The first failure is reported and ends writing.</summary>
    private void Fail(Exception e)
    {
        CloseStream();
        _failed($"log file '{Path}' cannot be written ({e.Message}); going on without it");
    }

    private void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        _used = 0;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // what is still buffered cannot go out either; the failure was reported once
        }
    }
}
