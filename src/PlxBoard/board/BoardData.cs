using System.Numerics;

namespace PlxBoard;

/// <summary>The camera values a board file carries: the same ones a scene file keeps.</summary>
public sealed record BoardView(Vector3 v3Forward, Vector3 v3Pos2D, float fDistCam, Vector3 v3Offset, int nLookMode, int nLookID);

/// <summary>
/// A whole board read from a file and checked, not yet on the board: objects, steps, pools, pitch size, current
/// step, the play's loop and speed, the tactics and (when the file has one) the view. <see cref="Apply"/> puts it on the board in one go.
/// </summary>
public sealed class BoardData
{
    public List<CtrInfo> stlVCtrInfo = [];
    public List<List<CtrPoint>> stlVstlVtimeTable = [];

    /// <summary>The home and away pools; null when the file has none, so both are filled afresh.</summary>
    public List<int>[]? astlVBackNum;

    public float fPitchLength = PitchModels.Length;
    public float fPitchWidth = PitchModels.Width;
    public int nCurTimeStep;
    public BoardView? view;

    public readonly BoardPlaySettings play = new();

    /// <summary>
    /// Replaces the board by this one: nodes and undo history go, the lists are swapped in, the id counter rises
    /// above every id, the selection is cleared and the pools are topped up. Play mode and play time stay.
    /// </summary>
    public void Apply()
    {
        Scene.trajectory_remove_all();
        Scene.m_ActorStack.Clear();
        Scene.ms_stlVCtrInfo = stlVCtrInfo;
        Scene.ms_stlVstlVtimeTable = stlVstlVtimeTable;
        foreach (var info in stlVCtrInfo)
            Scene.IDUpdate(info.nID);
        if (astlVBackNum is { } pools)
            Scene.ms_astlVCurBackNum = pools;
        else
            Scene.ms_astlVCurBackNum = [[], []];
        Scene.ms_fPitchLength = fPitchLength;
        Scene.ms_fPitchWidth = fPitchWidth;
        play.Apply();
        if (view is { } v)
        {
            UxCamera.Camera2DPosSet(v.v3Pos2D);
            UxCamera.m_fDistCam = v.fDistCam;
            UxCamera.CameraLookModeSet(v.nLookMode, v.nLookID);
            UxCamera.Camera3DForwardSet(v.v3Forward, v.v3Offset);
        }
        Scene.TimeTableStepCurSet(nCurTimeStep);
        Scene.ms_nSelTimestep = nCurTimeStep;
        Scene.ms_nCurID = 0;
        Scene.ms_bTimeTableUpdate = true;
        Scene.BackNumReset();
    }
}
