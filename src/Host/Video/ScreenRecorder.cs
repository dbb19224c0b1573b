using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Host;

/// <summary>
/// Records the window into an H.264 MP4 in a folder: the renderer hands it the drawn frames (<see cref="IFrameSink"/>),
/// it keeps those due at <see cref="Fps"/> frames per second of the frames' own clock and passes them to ffmpeg. A
/// frame that comes while every buffer still waits for the encoder is dropped and counted, and the next one kept
/// stands for it too, so the video keeps its length. The file gets its name when ffmpeg has finished it.
/// Its notifications (<see cref="InitialiseNotified"/>, <see cref="StateNotified"/>) are raised in
/// <see cref="Dispatch"/>, which the frame loop calls: never on another thread.
/// </summary>
public sealed class ScreenRecorder : IFrameSink, IDisposable
{
    /// <summary>Initialisation notification: 0 ready, 1 failed.</summary>
    public const int InitOk = 0, InitFailed = 1;

    /// <summary>Recording-state notification values.</summary>
    public const int StateStarted = 0, StateStopped = 1, StateFailed = 2, StatePreviewAvailable = 3;

    public const string MissingMessage = "ffmpeg was not found on the PATH";

    private readonly string _folder;
    private readonly string? _ffmpeg;
    private readonly Func<string, bool> _open;
    private readonly ConcurrentQueue<(bool Init, int State, string Message)> _notes = new();
    private VideoEncoder? _encoder;
    private string? _partPath;
    private bool _armed;
    private double _startTime;
    private int _emitted;
    private int _pendingRepeats;
    private int _finishing;
    private volatile string? _lastFile;

    /// <param name="_strFolder">Where the recordings go; made when the first one starts.</param>
    /// <param name="_strFfmpeg">The ffmpeg program; null when there is none (<see cref="IsAvailable"/> is false).</param>
    /// <param name="_fnOpen">Opens a finished file with the system's handler; false when it could not.</param>
    public ScreenRecorder(string _strFolder, string? _strFfmpeg, Func<string, bool> _fnOpen)
    {
        _folder = _strFolder;
        _ffmpeg = _strFfmpeg;
        _open = _fnOpen;
    }

    /// <summary>Frames per second of the video.</summary>
    public int Fps { get; init; } = 30;

    /// <summary>Frames that may wait for the encoder at once.</summary>
    public int Buffers { get; init; } = 6;

    /// <summary>BGRA: the byte order a window's pixels usually have, so GL copies them without converting.</summary>
    public string PixelFormat => "bgra";

    public event Action<int, string>? InitialiseNotified;
    public event Action<int, string>? StateNotified;

    /// <summary>ffmpeg is there to record with.</summary>
    public bool IsAvailable => _ffmpeg is not null;

    /// <summary>Started and not stopped yet.</summary>
    public bool IsRecording => _armed;

    /// <summary>Frames of the current (or last) recording dropped because the encoder was behind.</summary>
    public int Dropped { get; private set; }

    /// <summary>Frames the frame loop offered to the current (or last) recording, kept or dropped.</summary>
    public int Offered { get; private set; }

    /// <summary>The last finished recording, or null.</summary>
    public string? LastFile => _lastFile;

    /// <summary>The last recording is finished and its file is there.</summary>
    public bool IsPreviewAvailable => _lastFile is { } f && File.Exists(f);

    /// <summary>Reports whether recording can work: ffmpeg found or not.</summary>
    public void Initialise() =>
        _notes.Enqueue((true, IsAvailable ? InitOk : InitFailed, IsAvailable ? $"ffmpeg at {_ffmpeg}" : MissingMessage));

    /// <summary>Starts with the next frame drawn; false when ffmpeg is missing or a recording runs.</summary>
    public bool StartRecording()
    {
        if (!IsAvailable || _armed)
        {
            if (!IsAvailable)
                _notes.Enqueue((false, StateFailed, MissingMessage));
            return false;
        }
        _armed = true;
        Dropped = 0;
        Offered = 0;
        return true;
    }

    /// <summary>Stops; ffmpeg finishes the file on another thread and the preview becomes available then.</summary>
    public bool StopRecording()
    {
        if (!_armed)
            return false;
        _armed = false;
        var encoder = _encoder;
        _encoder = null;
        // the frames dropped at the end are the last kept one's
        encoder?.RepeatLast(_pendingRepeats);
        _emitted += _pendingRepeats;
        _pendingRepeats = 0;
        _notes.Enqueue((false, StateStopped,
            string.Create(CultureInfo.InvariantCulture, $"{_emitted} frames, {Dropped} of {Offered} dropped")));
        if (encoder is null)
            return true;
        var part = _partPath!;
        Interlocked.Increment(ref _finishing);
        _ = Task.Run(() => Complete(encoder, part));
        return true;
    }

    /// <summary>Waits until every stopped recording is written (for a run that ends).</summary>
    public void WaitFinished()
    {
        while (Volatile.Read(ref _finishing) > 0)
            Thread.Sleep(10);
    }

    private void Complete(VideoEncoder _encoder, string _strPart)
    {
        try
        {
            var error = _encoder.Finish();
            _encoder.Dispose();
            if (error is null)
            {
                var done = FinalName(_strPart);
                File.Move(_strPart, done, overwrite: true);
                _lastFile = done;
                _notes.Enqueue((false, StatePreviewAvailable, done));
            }
            else
            {
                TryDelete(_strPart);
                _notes.Enqueue((false, StateFailed, error));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notes.Enqueue((false, StateFailed, e.Message));
        }
        finally
        {
            Interlocked.Decrement(ref _finishing);
        }
    }

    /// <summary>Opens the last recording with the system's handler; false when there is none or it could not.</summary>
    public bool Preview() => IsPreviewAvailable && _open(_lastFile!);

    /// <summary>Deletes the last recording; false when there was none.</summary>
    public bool Discard()
    {
        if (!IsPreviewAvailable)
            return false;
        var file = _lastFile!;
        _lastFile = null;
        return TryDelete(file);
    }

    /// <summary>Raises the notifications that arrived since the last call, in order, on the caller's thread.</summary>
    public void Dispatch()
    {
        while (_notes.TryDequeue(out var note))
            (note.Init ? InitialiseNotified : StateNotified)?.Invoke(note.State, note.Message);
    }

    public byte[]? FrameBegin(int _nWidth, int _nHeight, double _dTime)
    {
        if (!_armed)
            return null;
        if (_encoder is null && !Begin(_nWidth, _nHeight, _dTime))
            return null;
        var encoder = _encoder!;
        var due = (int)Math.Floor((_dTime - _startTime) * Fps + 1e-6) + 1 - _emitted - _pendingRepeats;
        if (due <= 0)
            return null;
        Offered++;
        // a kept frame stands for those due since the last one; a dropped one leaves them to the next kept
        _pendingRepeats += due;
        // a resized window cannot change the video's size: its frames are dropped
        var buffer = (_nWidth, _nHeight) == (encoder.Width, encoder.Height) ? encoder.TryRent() : null;
        if (buffer is null)
            Dropped++;
        return buffer;
    }

    public void FrameEnd(byte[] _aFrame)
    {
        if (_encoder is not { } encoder)
            return;
        encoder.Submit(_aFrame, _pendingRepeats);
        _emitted += _pendingRepeats;
        _pendingRepeats = 0;
    }

    private bool Begin(int _nWidth, int _nHeight, double _dTime)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var name = "recording-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            _partPath = Path.Combine(_folder, name + ".part.mp4");
            _encoder = new VideoEncoder(_ffmpeg!, _partPath, _nWidth, _nHeight, Fps, PixelFormat, Buffers);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _armed = false;
            _notes.Enqueue((false, StateFailed, e.Message));
            return false;
        }
        _startTime = _dTime;
        _emitted = 0;
        _pendingRepeats = 0;
        _notes.Enqueue((false, StateStarted, $"{_nWidth}x{_nHeight} at {Fps} fps"));
        return true;
    }

    private static string FinalName(string _strPart) =>
        _strPart.EndsWith(".part.mp4", StringComparison.Ordinal) ? _strPart[..^".part.mp4".Length] + ".mp4" : _strPart;

    private static bool TryDelete(string _strFile)
    {
        try
        {
            File.Delete(_strFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens a file with the system's handler (xdg-open, open, or the Windows shell) as one argument.</summary>
    public static bool OpenWithSystem(string _strFile)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
            {
                info = new ProcessStartInfo(_strFile) { UseShellExecute = true };
            }
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(_strFile);
            }
            using var p = Process.Start(info);
            return p is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    /// <summary>A recording that still runs is given up, its unfinished file removed.</summary>
    public void Dispose()
    {
        _armed = false;
        if (_encoder is { } encoder)
        {
            _encoder = null;
            encoder.Dispose();
            TryDelete(_partPath!);
        }
        WaitFinished();
    }
}
