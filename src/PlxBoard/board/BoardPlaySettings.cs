namespace PlxBoard;

/// <summary>
/// What a board file carries beside the board itself: the play's loop and speed, the teams' own formations and the
/// overlay switches. A file without them plays whole without a loop and has no own formations; the speed and the
/// switches then stay as they are.
/// </summary>
public sealed class BoardPlaySettings
{
    public bool bLoop;
    public int nLoopFrom;
    public int nLoopTo = -1;

    /// <summary>Index of the play speed; −1 keeps the speed as it is.</summary>
    public int nPlaySpeed = -1;

    public readonly FormationShape?[] aOwn = [null, null];

    /// <summary>The overlay switches, one bit each; −1 keeps them as they are.</summary>
    public int nOverlays = -1;

    public void Apply()
    {
        Scene.PlayLoopSet(bLoop, nLoopFrom, nLoopTo);
        if (nPlaySpeed >= 0)
            Scene.PlaySpeedSet(nPlaySpeed);
        Formation.ms_aOwn = [.. aOwn];
        if (nOverlays >= 0)
            Overlay.BitsSet(nOverlays);
    }
}
