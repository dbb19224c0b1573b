using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Host;

/// <summary>
/// An ffmpeg process that turns raw frames on its standard input into an H.264 MP4. Frames go through a fixed
/// pool of buffers: the frame loop takes a free one, fills it and queues it; a thread of its own writes the queue
/// to ffmpeg and gives the buffers back. Nothing is buffered beyond the pool: when every buffer waits, the caller
/// either drops its frame (<see cref="TryRent"/>) or waits for one (<see cref="Rent"/>).
/// </summary>
public sealed class VideoEncoder : IDisposable
{
    /// <summary>Bytes of ffmpeg's error output kept for the message of a failed encoding.</summary>
    private const int MaxErrorChars = 2000;

    private readonly Process _process;
    private readonly Stream _stdin;
    private readonly BlockingCollection<byte[]> _free;
    private readonly BlockingCollection<QueuedFrame> _queue;
    private readonly Thread _writer;
    private readonly StringBuilder _errors = new();
    private volatile string? _writeError;
    private int _framesWritten;
    private bool _finished;

    /// <summary>A frame to write; a null buffer repeats the one written last.</summary>
    private readonly record struct QueuedFrame(byte[]? Buffer, int Repeats);

    /// <param name="_strFfmpeg">The ffmpeg program.</param>
    /// <param name="_strOutput">The MP4 file to write (replaced when it exists).</param>
    /// <param name="_nWidth">Frame width in pixels.</param>
    /// <param name="_nHeight">Frame height in pixels.</param>
    /// <param name="_nFps">Frames per second of the video.</param>
    /// <param name="_strPixelFormat">"rgba" or "bgra": the byte order of the frames.</param>
    /// <param name="_nBuffers">Frames that may wait for the encoder at once.</param>
    /// <exception cref="IOException">ffmpeg could not be started.</exception>
    public VideoEncoder(string _strFfmpeg, string _strOutput, int _nWidth, int _nHeight, int _nFps, string _strPixelFormat,
        int _nBuffers = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(_nWidth, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(_nHeight, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(_nFps, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(_nBuffers, 1);
        if (_strPixelFormat is not ("rgba" or "bgra"))
            throw new ArgumentException("the pixel format is rgba or bgra", nameof(_strPixelFormat));
        Width = _nWidth;
        Height = _nHeight;
        Fps = _nFps;
        OutputPath = Path.GetFullPath(_strOutput);
        var info = new ProcessStartInfo(_strFfmpeg)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        // an argument list, never a command line: the file name cannot change what ffmpeg is told
        foreach (var arg in Arguments(_nWidth, _nHeight, _nFps, _strPixelFormat, OutputPath))
            info.ArgumentList.Add(arg);
        try
        {
            _process = Process.Start(info) ?? throw new IOException("ffmpeg did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException($"ffmpeg could not be started: {e.Message}", e);
        }
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_errors)
                if (_errors.Length < MaxErrorChars)
                    _errors.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
        _process.StandardOutput.Close();
        _stdin = _process.StandardInput.BaseStream;
        var frameBytes = checked(_nWidth * _nHeight * 4);
        _free = new BlockingCollection<byte[]>(new ConcurrentQueue<byte[]>(), _nBuffers);
        for (var i = 0; i < _nBuffers; i++)
            _free.Add(new byte[frameBytes]);
        // room for every buffer and one repeat of the last frame
        _queue = new BlockingCollection<QueuedFrame>(new ConcurrentQueue<QueuedFrame>(), _nBuffers + 1);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "video encoder" };
        _writer.Start();
    }

    public int Width { get; }
    public int Height { get; }
    public int Fps { get; }
    public string OutputPath { get; }

    /// <summary>Frames written to ffmpeg so far, repeats counted.</summary>
    public int FramesWritten => Volatile.Read(ref _framesWritten);

    /// <summary>
    /// The arguments ffmpeg is started with: raw frames of the size on standard input, turned upright (they come bottom
    /// row first), cut to even sides (which H.264's 4:2:0 needs), written as H.264 with the index at the front.
    /// </summary>
    public static IReadOnlyList<string> Arguments(int _nWidth, int _nHeight, int _nFps, string _strPixelFormat, string _strOutput) =>
    [
        "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
        "-f", "rawvideo", "-pix_fmt", _strPixelFormat, "-s", $"{_nWidth}x{_nHeight}", "-framerate", $"{_nFps}", "-i", "pipe:0",
        "-vf", "vflip,crop=trunc(iw/2)*2:trunc(ih/2)*2",
        "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-movflags", "+faststart",
        "-f", "mp4", _strOutput,
    ];

    /// <summary>A free buffer, or null at once when every buffer is waiting for the encoder.</summary>
    public byte[]? TryRent() => _free.TryTake(out var buffer) ? buffer : null;

    /// <summary>A free buffer, waiting for one as long as the encoder needs; null when the encoder has failed.</summary>
    public byte[]? Rent()
    {
        while (_writeError is null)
            if (_free.TryTake(out var buffer, 100))
                return buffer;
        return null;
    }

    /// <summary>Queues a filled buffer; it stands for <paramref name="_nRepeats"/> frames of the video.</summary>
    public void Submit(byte[] _aFrame, int _nRepeats = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(_nRepeats, 1);
        // a free buffer was taken, so the queue has room: this never waits
        _queue.Add(new QueuedFrame(_aFrame, _nRepeats));
    }

    /// <summary>The frame written last stands for <paramref name="_nRepeats"/> more frames (those dropped at the end).</summary>
    public void RepeatLast(int _nRepeats)
    {
        if (_nRepeats > 0)
            _queue.Add(new QueuedFrame(null, _nRepeats));
    }

    /// <summary>Gives a rented buffer back unused.</summary>
    public void Return(byte[] _aFrame) => _free.Add(_aFrame);

    /// <summary>Writes the queue; the last frame's buffer is kept until the next one comes, for a repeat at the end.</summary>
    private void WriteLoop()
    {
        byte[]? last = null;
        foreach (var frame in _queue.GetConsumingEnumerable())
        {
            var buffer = frame.Buffer ?? last;
            if (_writeError is null && buffer is not null)
            {
                try
                {
                    for (var i = 0; i < frame.Repeats; i++)
                    {
                        _stdin.Write(buffer);
                        Interlocked.Increment(ref _framesWritten);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    _writeError = e.Message;
                }
            }
            if (frame.Buffer is not null)
            {
                if (last is not null)
                    _free.Add(last);
                last = frame.Buffer;
            }
        }
        if (last is not null)
            _free.Add(last);
    }

    /// <summary>
    /// Writes what is queued, closes ffmpeg's input and waits for it to finish the file. Null when the file is
    /// complete, otherwise why not (ffmpeg's own message when it gave one).
    /// </summary>
    public string? Finish()
    {
        if (_finished)
            return "the encoding was already finished";
        _finished = true;
        _queue.CompleteAdding();
        _writer.Join();
        try
        {
            _stdin.Close();
        }
        catch (IOException e)
        {
            _writeError ??= e.Message;
        }
        _process.WaitForExit();
        string errors;
        lock (_errors)
            errors = _errors.ToString().Trim();
        if (_process.ExitCode != 0)
            return $"ffmpeg failed (exit code {_process.ExitCode}){(errors.Length > 0 ? ": " + errors : "")}";
        return _writeError is { } why ? $"the frames could not be written to ffmpeg: {why}" : null;
    }

    /// <summary>Ends ffmpeg if it still runs (a recording given up) and releases the buffers.</summary>
    public void Dispose()
    {
        if (!_finished)
        {
            _finished = true;
            _queue.CompleteAdding();
            try
            {
                _stdin.Close();
            }
            catch (IOException) { }
            _writer.Join();
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
        _queue.Dispose();
        _free.Dispose();
    }
}
