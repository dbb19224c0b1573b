namespace PlxBoard;

// Scene files: the board and the view saved as one engine table, opened only once the whole file has read well.
public sealed partial class Scene
{
    public const string SceneExtension = ".scene";

    public const string MsgSaveFailed = "The board could not be saved";
    public const string MsgOpenFailed = "The file could not be opened";
    public const string MsgOpenDamaged = "The board file is damaged and was not opened";

    /// <summary>Writes the board and the view to the path, replacing an old file whole or not at all; 0 when nothing was written.</summary>
    public static int FileSave(string _strFilename)
    {
        var t = StateDStructure.create();
        try
        {
            if (!SceneFile.Write(t))
                return FileFail(MsgSaveFailed, $"scene not saved to {_strFilename}: the table refused an entry");
            if (!t.save(_strFilename))
                return FileFail(MsgSaveFailed, $"scene not saved to {_strFilename}");
            return 1;
        }
        finally
        {
            t.delete();
        }
    }

    /// <summary>
    /// Replaces the board by the file's scene; 1 on success. A file that cannot be read or does not hold together
    /// gives 0 and leaves board, nodes, selection, undo history and view as they were.
    /// </summary>
    public static int FileLoad(string _strFilename)
    {
        var t = StateDStructure.create();
        SceneFileContent? content;
        string? why;
        try
        {
            if (!t.load(_strFilename))
                return FileFail(MsgOpenFailed, $"scene not opened from {_strFilename}: not a readable table file");
            content = SceneFile.Read(t, out why);
        }
        finally
        {
            t.delete();
        }
        if (content is null)
            return FileFail(MsgOpenDamaged, $"scene not opened from {_strFilename}: {why}");
        FileApply(content);
        return 1;
    }

    /// <summary>Deletes a ".scene" file; 0 for any other name or when no file was deleted.</summary>
    public static int FileDelete(string _strFilename)
    {
        if (!_strFilename.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase) || !File.Exists(_strFilename))
            return 0;
        try
        {
            File.Delete(_strFilename);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            StateManager.message(0, $"scene not deleted: {_strFilename}: {e.Message}");
            return 0;
        }
    }

    /// <summary>Empties the duplicate filter, making it on first use.</summary>
    public static int _IDKeeperClear()
    {
        if (ms_stlVIDKeeper is null)
            ms_stlVIDKeeper = [];
        else
            ms_stlVIDKeeper.Clear();
        return 1;
    }

    /// <summary>The id's position when the filter lists it already; otherwise lists it and gives −1.</summary>
    public static int _IDKeeperAdd(int _nID)
    {
        ms_stlVIDKeeper ??= [];
        var i = ms_stlVIDKeeper.IndexOf(_nID);
        if (i >= 0)
            return i;
        ms_stlVIDKeeper.Add(_nID);
        return -1;
    }

    /// <summary>Tells the user (a note on screen) and the log why a file operation failed; gives 0.</summary>
    private static int FileFail(string _strNote, string _strLog)
    {
        StateManager.message(0, _strLog);
        StateManager.event_state_post("UxNotify", "Text", _strNote);
        return 0;
    }

    /// <summary>Puts a scene that read well on the board: the old nodes and undo history go, the view follows the file.</summary>
    private static void FileApply(SceneFileContent _f)
    {
        trajectory_remove_all();
        m_ActorStack.Clear();
        ms_stlVCtrInfo.Clear();
        ms_stlVCtrInfo.AddRange(_f.stlVCtrInfo);
        foreach (var id in _f.stlVIDs)
            IDUpdate(id);
        ms_stlVstlVtimeTable.Clear();
        ms_stlVstlVtimeTable.AddRange(_f.stlVstlVtimeTable);
        for (var t = 0; t < 2; t++)
        {
            ms_astlVCurBackNum[t].Clear();
            ms_astlVCurBackNum[t].AddRange(_f.astlVPool[t]);
        }
        ms_fPitchLength = _f.fPitchLength;
        ms_fPitchWidth = _f.fPitchWidth;
        _f.play.Apply();

        var version = SceneFile.VersionOld;
        if (_f.view is { } v)
        {
            UxCamera.Camera2DPosSet(v.v3Pos2D);
            UxCamera.m_fDistCam = v.fDistCam;
            if (v.nVersion == SceneFile.Version)
            {
                // a step the table does not have would leave the board on no step at all
                TimeTableStepCurSet(Math.Clamp(v.nStep, 0, Math.Max(ms_stlVstlVtimeTable.Count - 1, 0)));
                UxCamera.CameraLookModeSet(v.nLookMode, v.nLookID);
                version = SceneFile.Version;
            }
            UxCamera.Camera3DForwardSet(v.v3Forward, v.v3Offset);
        }
        if (version != SceneFile.Version)
        {
            ms_nCurTimeStep = 0;
            ms_nSelTimestep = 0;
        }
        ms_nCurID = 0;
        ms_bTimeTableUpdate = true;
        BackNumReset();
    }
}
