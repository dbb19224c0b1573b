using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The ".scene" rows as they land in the table, and what a load makes of them.</summary>
public sealed class SceneFileTests : BoardFixture, IDisposable
{
    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-scene").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    private string PathOf(string _strName) => Path.Combine(m_strDir, _strName);

    /// <summary>Saves the board and reads the file back as a raw table.</summary>
    private StateDStructure Saved()
    {
        var path = PathOf("raw.scene");
        Assert.Equal(1, Scene.FileSave(path));
        var t = StateDStructure.create();
        Assert.True(t.load(path));
        return t;
    }

    private static int[] Ints(StateDStructure _t, int _nRow, int _nSeq)
    {
        Assert.True(_t.get_int(_nRow, _nSeq, out var v), $"row {_nRow} sequence {_nSeq} holds no ints");
        return v!;
    }

    private static int Line(Vector3 _v3Pos, int _nStep) => Scene.TimeTableCreate(_v3Pos, (int)Scene.SceneType.Line, 0, _nStep);

    [Theory]
    [InlineData(3, 1, 13)]
    [InlineData(2, 0, 2)]
    [InlineData(7, 0, 7)]
    public void Kind_and_model_pack_into_one_int_and_back(int _nType, int _nModel, int _nPacked)
    {
        var id = Scene.TimeTableCreate(Vector3.Zero, _nType, 0, 0);
        Scene.ms_stlVCtrInfo[0].nModel = _nModel;
        var t = Saved();
        Assert.Equal(_nPacked, Ints(t, 0, 2)[1]);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        var info = Assert.Single(Scene.ms_stlVCtrInfo);
        Assert.Equal((id, _nType, _nModel), (info.nID, info.nType, info.nModel));
    }

    [Theory]
    [InlineData(1.23456f, 1234, 1.234f)]
    [InlineData(-0.0009f, 0, 0f)]
    [InlineData(-52.5f, -52500, -52.5f)]
    [InlineData(33.9999f, 33999, 33.999f)]
    public void Coordinates_are_thousandths_truncated_toward_zero(float _fX, int _nStored, float _fLoaded)
    {
        Player(new Vector3(_fX, 7, -_fX), 0);
        var t = Saved();
        var block = Ints(t, 1, 3);
        t.delete();
        Assert.Equal((_nStored, -_nStored), (block[1], block[2]));

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal(new Vector3(_fLoaded, 0, -_fLoaded), Table[0][0].v3Pos);
    }

    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    public void Highlight_and_info_are_one_flags_int(bool _bHighlighted, bool _bShowInfo, int _nFlags)
    {
        Player(Vector3.Zero, 0);
        (Table[0][0].bHighlighted, Table[0][0].bShowInfo) = (_bHighlighted, _bShowInfo);
        var t = Saved();
        Assert.Equal(_nFlags, Ints(t, 1, 3)[5]);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal((_bHighlighted, _bShowInfo), (Table[0][0].bHighlighted, Table[0][0].bShowInfo));
    }

    [Fact]
    public void A_line_stores_its_two_extra_points_after_the_count()
    {
        Line(Vector3.Zero, 0);
        Table[0][0].av3PosEx = [new(3, 0, 4), new(5, 0, 6)];
        var t = Saved();
        var block = Ints(t, 1, 3);
        t.delete();
        Assert.Equal(SceneFile.BlockInts, block.Length);
        Assert.Equal([2, 3000, 4000, 5000, 6000, 0], block[6..]);

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal([new(3, 0, 4), new(5, 0, 6)], Table[0][0].av3PosEx!);
    }

    [Fact]
    public void Texts_follow_the_step_blocks_with_their_step_and_position()
    {
        var a = Player(Vector3.Zero, 0);
        var b = Player(Vector3.One, 0);
        Place(a, new Vector3(2, 0, 2), 1);
        Place(b, new Vector3(3, 0, 3), 1);
        Table[1][1].strMsg = "run";
        var t = Saved();
        Assert.Equal([2], Ints(t, 1, 1));
        Assert.Equal([2], Ints(t, 1, 4));
        Assert.Equal([1], Ints(t, 1, 6));
        Assert.Equal([1, 1], Ints(t, 1, 7));
        Assert.True(t.get_string(1, 8, out var text));
        Assert.Equal("run", text);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal([null, "run"], Table[1].Select(e => e.strMsg));
    }
}
