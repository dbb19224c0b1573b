using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Host;

/// <summary>
/// Decodes a video with the ffmpeg program into RGBA frames of the video's size, on a thread of its own: ffmpeg
/// writes raw frames to its standard output, the thread reads them into a few recycled buffers and queues them; the
/// queue is short, so decoding waits for the player instead of running ahead. Looping restarts the video in ffmpeg.
/// The address goes to ffprobe and ffmpeg as an argument of its own, never through a command shell.
/// </summary>
public sealed class FfmpegVideoSource : IDisposable
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    private const int Ahead = 3;

    /// <summary>Largest frame decoded, in pixels (1920 × 1080).</summary>
    public const long MaxPixels = 1920L * 1080;

    private readonly BlockingCollection<byte[]> _free = new(Ahead + 1);
    private readonly BlockingCollection<byte[]> _ready = new(Ahead + 1);
    private readonly Process _process;
    private readonly Thread _reader;
    private volatile bool _stopping;

    private FfmpegVideoSource(int width, int height, float fps, Process process)
    {
        Width = width;
        Height = height;
        FramesPerSecond = fps;
        _process = process;
        for (var i = 0; i < Ahead + 1; i++)
            _free.Add(new byte[width * height * 4]);
        _reader = new Thread(Read) { IsBackground = true, Name = "video decoder" };
        _reader.Start();
    }

    public int Width { get; }
    public int Height { get; }
    public float FramesPerSecond { get; }

    /// <summary>The video has ended (not looping) or ffmpeg stopped; the frames queued before can still be taken.</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// Starts decoding the video at <paramref name="address"/> (a local file, or an http or https link); null with the
    /// reason when ffmpeg is missing, the address is refused or the file is no video of a supported size.
    /// </summary>
    public static FfmpegVideoSource? Open(string address, bool loop, out string? why)
    {
        if (Input(address) is not { } input)
        {
            why = "not a video file or web link";
            return null;
        }
        var probe = Run("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate",
            "-of", "csv=p=0", "-i", input], out why);
        if (probe is null)
            return null;
        var parts = probe.Trim().Split(',');
        if (parts.Length < 3 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || Rate(parts[2]) is not { } fps)
        {
            why = "no video stream";
            return null;
        }
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels)
        {
            why = $"video size {w}x{h} is not supported";
            return null;
        }
        var info = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        string[] args = loop ? ["-nostdin", "-v", "error", "-stream_loop", "-1", "-i", input] : ["-nostdin", "-v", "error", "-i", input];
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var a in new[] { "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
            info.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(info);
            if (process is null)
            {
                why = "ffmpeg could not be started";
                return null;
            }
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            why = null;
            return new FfmpegVideoSource(w, h, fps, process);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            why = "ffmpeg could not be started: " + e.Message;
            return null;
        }
    }

    /// <summary>The next decoded frame (RGBA, top row first), or null when none is ready yet; give it back with <see cref="Recycle"/>.</summary>
    public byte[]? TryTake() => _ready.TryTake(out var frame) ? frame : null;

    public void Recycle(byte[] frame) => _free.TryAdd(frame);

    private void Read()
    {
        var stdout = _process.StandardOutput.BaseStream;
        try
        {
            while (!_stopping)
            {
                var frame = _free.Take();
                if (!ReadFull(stdout, frame))
                    break;
                _ready.Add(frame);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // ffmpeg went away or the source is being disposed
        }
        Ended = true;
    }

    private static bool ReadFull(Stream s, byte[] buffer)
    {
        var got = 0;
        while (got < buffer.Length)
        {
            var n = s.Read(buffer, got, buffer.Length - got);
            if (n <= 0)
                return false;
            got += n;
        }
        return true;
    }

    /// <summary>What ffmpeg reads: a web link as it is, a file as "file:" and its full path (no other protocol).</summary>
    private static string? Input(string address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl))
            return null;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return DesktopPlatform.IsOpenableUrl(address) ? address : null;
        try
        {
            var full = Path.GetFullPath(address);
            return File.Exists(full) ? "file:" + full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Frames per second of "num/den"; null when it is not a positive rate.</summary>
    private static float? Rate(string text)
    {
        var p = text.Split('/');
        if (p.Length != 2 || !float.TryParse(p[0], CultureInfo.InvariantCulture, out var num)
            || !float.TryParse(p[1], CultureInfo.InvariantCulture, out var den) || den <= 0)
            return null;
        var fps = num / den;
        return fps is > 0 and <= 240 ? fps : null;
    }

    /// <summary>Standard output of a short run of the program, or null with the reason.</summary>
    private static string? Run(string program, string[] args, out string? why)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p is null)
            {
                why = program + " could not be started";
                return null;
            }
            var errors = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                why = program + " did not answer";
                return null;
            }
            why = p.ExitCode == 0 ? null : $"{program}: {errors.Result.Trim()}";
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            why = $"{program} could not be started: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        if (_stopping)
            return;
        _stopping = true;
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (InvalidOperationException) { }
        // the reader may wait for a free buffer
        _free.TryAdd(new byte[1]);
        _reader.Join(2000);
        _process.WaitForExit(2000);
        _process.Dispose();
        _free.Dispose();
        _ready.Dispose();
    }
}
