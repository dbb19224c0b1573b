/*
 * Supports the scene file tests with a builder for raw tables and with text prints of the static
 * board state. The builder appends sequences to numbered rows, so the order of the chained calls
 * is the order a load reads them in. The prints turn the state into one string, and a test
 * compares the strings taken before and after a load.
 */
using System.Numerics;
using System.Text;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>A ".scene" table written entry by entry, for files the board itself would never write.</summary>
public sealed class SceneTable : IDisposable
{
    /// <summary>
    /// Owned by this object until Dispose deletes it, so tests hold the builder in a using.
    /// </summary>
    private readonly StateDStructure m_t = StateDStructure.create();
    private readonly int m_nKey, m_nInt, m_nText, m_nFloat;

    public SceneTable()
    {
        // The add calls take a column index, so the hashed names are looked up once here.
        m_nKey = m_t.get_index(StateManager.hash("nKey"));
        m_nInt = m_t.get_index(StateManager.hash("FileInt_anV"));
        m_nText = m_t.get_index(StateManager.hash("FileString_strV"));
        m_nFloat = m_t.get_index(StateManager.hash("FileFloat_afV"));
    }

    /// <summary>
    /// Call this first for a row: the key becomes sequence 0 and the contents start at sequence 1.
    /// </summary>
    public SceneTable Row(int _nRow)
    {
        m_t.add_int(_nRow, m_nKey, [_nRow]);
        return this;
    }

    /// <summary>
    /// One call makes one sequence, and the first argument is the row: Ints(1, 0) puts a single 0
    /// into row 1, while Ints(1) passes an empty list.
    /// </summary>
    public SceneTable Ints(int _nRow, params int[] _an)
    {
        m_t.add_int(_nRow, m_nInt, _an);
        return this;
    }

    public SceneTable Floats(int _nRow, params float[] _af)
    {
        m_t.add_float(_nRow, m_nFloat, _af);
        return this;
    }

    public SceneTable Text(int _nRow, string _str)
    {
        m_t.add_string(_nRow, m_nText, _str);
        return this;
    }

    /// <summary>Row 0 and row 1 for objects (id, type) that each stand at the origin in one step.</summary>
    public SceneTable Board(params (int nID, int nType)[] _objects)
    {
        // Four ints per object, with the kind before the id: (1001, 2) becomes 0, 2, 1001, 0.
        Row(0).Ints(0, _objects.Length).Ints(0, [.. _objects.SelectMany(o => new[] { 0, o.nType, o.nID, 0 })]);
        // The step count, then for the single step its object count and its blocks joined into one
        // sequence.
        Row(1).Ints(1, 1).Ints(1, _objects.Length).Ints(1, [.. _objects.SelectMany(o => Block(o.nID, 0, 0))]);
        // The text count of 0 that ends row 1.
        return Ints(1, 0);
    }

    /// <summary>
    /// Twelve ints, with x and z in thousandths: Block(1001, 1000, 0) stands at x = 1. Index 5
    /// holds the flags and index 6 the number of extra points.
    /// </summary>
    public static int[] Block(int _nID, int _nX, int _nZ) => [_nID, _nX, _nZ, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public string Save(string _strPath)
    {
        Assert.True(m_t.save(_strPath));
        return _strPath;
    }

    public void Dispose() => m_t.delete();
}

/// <summary>What a load must leave alone when it refuses a file.</summary>
internal static class SceneState
{
    /// <summary>
    /// A change is noticed only if it shows in this string, so new state that a refused load must
    /// not touch has to be appended here.
    /// </summary>
    public static string Snapshot()
    {
        var s = new StringBuilder(BoardDump.ToJson());
        s.Append('|').Append(string.Join(',', Scene.ms_astlVCurBackNum[0])).Append('|').Append(string.Join(',', Scene.ms_astlVCurBackNum[1]));
        s.Append('|').Append(Scene.ms_nObjectSerial).Append('|').Append(Scene.ms_nCurID).Append('|').Append(Scene.ms_nSelTimestep)
            .Append('|').Append(Scene.ms_nSelIndex).Append('|').Append(Scene.ms_nSelectLastID).Append('|').Append(Scene.ms_bTimeTableUpdate);
        // Only the depths of the undo and redo stacks are compared, not the actions in them.
        s.Append('|').Append(Scene.m_ActorStack.m_stlVDoStack.Count).Append('|').Append(Scene.m_ActorStack.m_stlVUndoStack.Count);
        s.Append('|').Append(Scene.ms_fPitchLength).Append('x').Append(Scene.ms_fPitchWidth);
        s.Append('|').Append(UxCamera.m_v3Forward).Append(UxCamera.m_v3CamOffset).Append(UxCamera.m_fDistCam).Append('|').Append(UxCamera.m_nCamMode)
            .Append('|').Append(UxCamera.Camera2DPosGet());
        for (var type = (int)Scene.SceneType.Ball; type <= (int)Scene.SceneType.Text; type++)
            s.Append('|').Append(Scene.trajectory_count(type));
        return s.ToString();
    }

    /// <summary>Every field the file keeps, y set to 0 and coordinates cut to thousandths, as a load gives them back.</summary>
    public static string Expected()
    {
        var s = new StringBuilder();
        foreach (var o in Scene.ms_stlVCtrInfo)
            s.Append($"o{o.nID},{o.nType},{o.nModel},{o.nBacknumber},{o.nTimeStepFirst},{o.strName ?? ""};");
        foreach (var step in Scene.ms_stlVstlVtimeTable)
        {
            s.Append('[');
            foreach (var e in step)
            {
                s.Append($"{e.nID},{Cut(e.v3Pos)},{e.nBall},{e.nType},{e.bHighlighted},{e.bShowInfo},{e.strMsg};");
                // A missing array and an empty one print alike.
                foreach (var p in e.av3PosEx ?? [])
                    s.Append(Cut(p));
            }
            s.Append(']');
        }
        s.Append(string.Join(',', Scene.ms_astlVCurBackNum[0])).Append('/').Append(string.Join(',', Scene.ms_astlVCurBackNum[1]));
        return s.Append('@').Append(Scene.ms_nCurTimeStep).ToString();
    }

    /// <summary>
    /// Leaves y out, because a load sets it to 0.
    /// </summary>
    private static string Cut(Vector3 _v) => $"({SceneFile.Fixed(_v.X)},{SceneFile.Fixed(_v.Z)})";
}
