/*
 * Checks the JSON that BoardDump.ToJson makes of the board held in Scene's static fields. One test
 * takes the empty board; the other fills objects and entries with distinct values, dumps once and
 * looks the values up by property name. Objects form a flat list, while entries are grouped in one
 * array per step, so an entry is addressed as steps[step][index].
 */
using System.Numerics;
using System.Text.Json;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class BoardDumpTests : BoardFixture
{
    [Fact]
    public void An_empty_board_dumps_empty_lists()
    {
        using var doc = JsonDocument.Parse(BoardDump.ToJson());
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("curStep").GetInt32());
        Assert.Equal(0, root.GetProperty("time").GetSingle());
        Assert.Equal(0, root.GetProperty("playing").GetInt32());
        Assert.Equal(0, root.GetProperty("objects").GetArrayLength());
        Assert.Equal(0, root.GetProperty("steps").GetArrayLength());
    }

    [Fact]
    public void The_dump_carries_every_object_and_entry_field()
    {
        var a = Player(new Vector3(1.5f, 0, -2), 0);
        // The quotes in the name must be escaped in the JSON, or parsing the dump would fail.
        Scene.TimeTableCtrInfoSetName(a, "Lee \"9\"");
        Scene.TimeTableCtrInfoSetBacknumber(a, 9);
        Scene.TimeTableModelToggle(a);
        // The line begins in step 1: its firstStep is 1 and its entry is the first one of
        // steps[1], not of steps[0].
        var line = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Line, 0, 1);
        var e = Entry(1, line);
        e.av3PosEx = [new(3, 0, 0), new(0, 0, 3)];
        e.strMsg = "press";
        e.nType = 2;
        e.bHighlighted = true;
        Entry(0, a).nBall = 1;
        Entry(0, a).bShowInfo = true;
        // Step, time and play state are set directly, without playing; the three values differ
        // from the zeros of the empty board.
        Scene.ms_nCurTimeStep = 1;
        Scene.ms_fTimeCurrent = 2.5f;
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;

        using var doc = JsonDocument.Parse(BoardDump.ToJson());
        var root = doc.RootElement;
        Assert.Equal((1, 2.5f, 1), (root.GetProperty("curStep").GetInt32(), root.GetProperty("time").GetSingle(), root.GetProperty("playing").GetInt32()));

        var obj = root.GetProperty("objects")[0];
        Assert.Equal(a, obj.GetProperty("id").GetInt32());
        Assert.Equal(2, obj.GetProperty("type").GetInt32());
        Assert.Equal(9, obj.GetProperty("backnumber").GetInt32());
        Assert.Equal("Lee \"9\"", obj.GetProperty("name").GetString());
        Assert.Equal(1, obj.GetProperty("model").GetInt32());
        Assert.Equal(1, root.GetProperty("objects")[1].GetProperty("firstStep").GetInt32());
        // A name that was not set is written as null, not as an empty string or a missing
        // property. The same goes for an entry's message.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("objects")[1].GetProperty("name").ValueKind);

        var steps = root.GetProperty("steps");
        var p = steps[0][0];
        Assert.Equal((1.5f, 0f, -2f), (p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(), p.GetProperty("z").GetSingle()));
        Assert.Equal(1, p.GetProperty("ball").GetInt32());
        Assert.True(p.GetProperty("info").GetBoolean());
        Assert.Equal(0, p.GetProperty("ex").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("msg").ValueKind);

        var l = steps[1][0];
        Assert.Equal("press", l.GetProperty("msg").GetString());
        Assert.Equal(2, l.GetProperty("type").GetInt32());
        Assert.True(l.GetProperty("highlight").GetBoolean());
        Assert.Equal(0f, l.GetProperty("time").GetSingle());
        // The raw text also fixes the form: one [x,y,z] array per point, without spaces, and whole
        // numbers without a decimal point.
        Assert.Equal("[[3,0,0],[0,0,3]]", l.GetProperty("ex").GetRawText());
    }
}
