namespace Host;

/// <summary>
/// Takes the frames the renderer draws, read back into memory: the renderer asks for a buffer after the frame is
/// drawn and before it is shown, fills it with the frame's pixels (4 bytes each in <see cref="PixelFormat"/>, the
/// bottom row first, as GL reads them) and hands it back.
/// </summary>
public interface IFrameSink
{
    /// <summary>The byte order of a pixel the sink wants: "rgba" or "bgra" (ffmpeg's names).</summary>
    string PixelFormat { get; }

    /// <summary>
    /// A buffer of width × height × 4 bytes for this frame, or null when no frame is wanted now (not due yet, or
    /// every buffer still waiting for the encoder: the frame is dropped).
    /// </summary>
    byte[]? FrameBegin(int _nWidth, int _nHeight, double _dTime);

    /// <summary>The buffer of <see cref="FrameBegin"/>, now holding the frame.</summary>
    void FrameEnd(byte[] _aFrame);
}
