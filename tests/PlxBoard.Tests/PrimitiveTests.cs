/*
 * Exercises the line, ellipse and text primitives from control record to drawn object. A test
 * makes a primitive with Make and hands it a CtrPoint through CtrSet, which sets the primitive's
 * points and writes the adjusted ones back into the same record. Drawing is checked afterwards by
 * stepping the world with Frame and reading the shape, its collider and its handles. Selection and
 * pulse are static fields of Scene, so a test must set them before the frame that should see them.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real line, ellipse and text templates in a headless world with the label container.</summary>
public sealed class PrimitiveTests : IDisposable
{
    private readonly UxTextWorld _w = new();
    private readonly BridgeFixture _f;

    /// <summary>
    /// The fixture belongs to the world, so Dispose releases only the world. xUnit constructs the
    /// class anew for each test, which gives each its own world.
    /// </summary>
    public PrimitiveTests() => _f = _w.F;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The cast throws if the scene type and T do not match. The default id, 1001, is the value the
    /// tests put in Scene.ms_nCurID to select the primitive.
    /// </summary>
    private static T Make<T>(Scene.SceneType _type, int _nID = 1001) where T : ScenePrimitive =>
        (T)Scene.trajectory_add((int)_type, _nID);

    /// <summary>One frame on which the board's pulse has the value given (0: a frame without a redraw).</summary>
    private void Frame(float _fLoop)
    {
        Scene.ms_fLoop = _fLoop;
        _f.Frames(1);
    }

    [Fact]
    public void A_new_line_is_30_long_and_its_width_follows_the_handle()
    {
        // With no extra points in the record, the ends go 15 either side of the given position
        // along z: 20 - 15 = 5 and 20 + 15 = 35. The record then holds the first end in v3Pos, and
        // the far end and the handle in av3PosEx.
        var line = Make<SceneLine>(Scene.SceneType.Line);
        var rec = new CtrPoint { v3Pos = new Vector3(10, 0, 20) };
        line.CtrSet(rec);
        Assert.Equal([new(10, 0, 5), new(10, 0, 35), new(10, 0, 20)], line.m_av3Pos);
        Assert.Equal(1f, line.m_fWidth);
        Assert.Equal(new Vector3(10, 0, 5), rec.v3Pos);
        Assert.Equal([new(10, 0, 35), new(10, 0, 20)], rec.av3PosEx!);

        line.CtrSet(rec); // the handle did not move: it goes beside the middle at the width
        Assert.Equal(new Vector3(9, 0, 20), line.m_av3Pos[2]);
        Assert.Equal(new Vector3(9, 0, 20), rec.av3PosEx![1]);
    }

    [Theory]
    [InlineData(7f, 20f, 3f)]
    [InlineData(10f, 25f, 0f)]
    public void Moving_only_the_line_handle_sets_the_width(float _fX, float _fZ, float _fWidth)
    {
        // The width is the handle's distance from the line x = 10, so x = 7 gives 3 and a handle
        // on the line gives 0. Its place along the line is dropped: z = 25 returns to the middle,
        // 20.
        var line = Make<SceneLine>(Scene.SceneType.Line);
        var rec = new CtrPoint { v3Pos = new Vector3(10, 0, 20) };
        line.CtrSet(rec);
        rec.av3PosEx![1] = new Vector3(_fX, 0, _fZ);
        line.CtrSet(rec);
        Assert.Equal(_fWidth, line.m_fWidth);
        Assert.Equal(new Vector3(10 - _fWidth, 0, 20), line.m_av3Pos[2]);
    }

    [Fact]
    public void A_line_record_with_a_moved_end_is_taken_as_it_is()
    {
        var line = Make<SceneLine>(Scene.SceneType.Line);
        // Extra points supplied from the start skip the default layout. The handle at (4, 0, 5)
        // keeps its side of the line, and its distance from x = 0 gives the width 4.
        var rec = new CtrPoint { v3Pos = new Vector3(0, 0, 0), av3PosEx = [new(0, 0, 10), new(4, 0, 5)] };
        line.CtrSet(rec);
        Assert.Equal([new(0, 0, 0), new(0, 0, 10), new(4, 0, 5)], line.m_av3Pos);
        Assert.Equal(4f, line.m_fWidth, 5);
    }

    [Fact]
    public void A_new_ellipse_and_its_handle_snap_to_the_middle_height()
    {
        // The first two points are opposite corners, 5 from the centre on each axis. The handle
        // lies beyond the right edge by the width: 6 - 5 = 1 at first, then 8 - 5 = 3 once
        // dragged, with its z brought back to 0.
        var circle = Make<SceneCircle>(Scene.SceneType.Circle);
        var rec = new CtrPoint { v3Pos = Vector3.Zero };
        circle.CtrSet(rec);
        Assert.Equal([new(-5, 0, -5), new(5, 0, 5), new(6, 0, 0)], circle.m_av3Pos);
        Assert.Equal(1f, circle.m_fWidth);
        rec.av3PosEx![1] = new Vector3(8, 0, 3);
        circle.CtrSet(rec);
        Assert.Equal(3f, circle.m_fWidth);
        Assert.Equal(new Vector3(8, 0, 0), circle.m_av3Pos[2]);
        Assert.Equal(new Vector3(8, 0, 0), rec.av3PosEx[1]);
    }

    [Fact]
    public void Shapes_are_drawn_on_pulse_frames_only_and_handles_show_while_selected()
    {
        var line = Make<SceneLine>(Scene.SceneType.Line);
        line.CtrSet(new CtrPoint { v3Pos = new Vector3(0, 0, 0), av3PosEx = [new(0, 0, 20), new(-2, 0, 10)] });
        Frame(0);
        Assert.Null(line.GetObject());

        // Selecting must precede the frame, since handles are switched while it redraws. The pulse
        // scales the drawn width only: 2 * 0.5 = 1, while the collider keeps radius 2.
        Scene.ms_nCurID = 1001;
        Frame(0.5f);
        var shape = line.GetObject()!;
        Assert.Equal(1f, line.m_fWidthCur);
        var mesh = shape.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(82, mesh.VertexCount); // 40 pieces of 0.5 along 20 units
        var cap = shape.GetComponent<CapsuleCollider>()!;
        Assert.Equal(new Vector3(0, 0, 10), cap.Center);
        Assert.Equal(20f, cap.Height);
        Assert.Equal(2f, cap.Radius);
        Assert.All(line.m_actr, h => Assert.True(h.ActiveSelf));
        Assert.Equal(new Vector3(0, 0, 20), line.m_actr[1].Position);
        Assert.Equal(4, line.m_stlColliderIDs.Count); // three handles, then the shape
        Assert.Equal(cap.InstanceId, line.m_stlColliderIDs[3]);
        Assert.Equal(new Vector3(-2f / 3, 0, 10), line.PosCurrent());

        // no pulse: nothing redrawn, handles as they were
        Scene.ms_nCurID = 0;
        // Deselecting alone hides nothing; the handles go on the next frame with a pulse.
        Frame(0);
        Assert.Same(mesh, shape.GetComponent<MeshRenderer>()!.Mesh);
        Assert.All(line.m_actr, h => Assert.True(h.ActiveSelf));
        Frame(1);
        Assert.All(line.m_actr, h => Assert.False(h.ActiveSelf));

        // inactive: hidden even when selected
        Scene.ms_nCurID = 1001;
        line.SetActive(false);
        Frame(1);
        Assert.All(line.m_actr, h => Assert.False(h.ActiveSelf));
        Assert.False(shape.ActiveSelf);
        Assert.False(line.m_txtCmt.m_objText!.ActiveSelf);
    }

    [Fact]
    public void The_ellipse_draws_a_ring_with_its_box_collider()
    {
        var circle = Make<SceneCircle>(Scene.SceneType.Circle);
        // The collider spans the 10 by 10 box between the corners, without the extra width of 1
        // that the handle marks.
        circle.CtrSet(new CtrPoint { v3Pos = new Vector3(10, 0, 0) });
        Frame(1);
        var shape = circle.GetObject()!;
        Assert.Equal(new Vector3(10, 0, 0), shape.Position);
        Assert.Equal(new Vector3(10, 0.1f, 10), shape.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(130, shape.GetComponent<MeshRenderer>()!.Mesh!.VertexCount);
    }

    [Fact]
    public void A_text_shows_its_message_and_its_selection_box_only_when_not_current()
    {
        // Entry 1 of m_actr carries the selection box, centred a third of the visual scale further
        // along z than the text. GetIndex maps its collider id back to 1. Selecting the text
        // disables the box but keeps the entry, so the count stays 2.
        var text = Make<SceneText>(Scene.SceneType.Text);
        text.CtrSet(new CtrPoint { v3Pos = new Vector3(3, 0, 4), strMsg = "Press here" });
        Frame(1);
        Assert.Equal(2, text.m_actr.Count);
        var box = text.m_actr[1].GetComponent<BoxCollider>()!;
        Assert.True(box.Enabled);
        var v = text.m_fVisualScale;
        Assert.Equal(new Vector3(3, 0, 4 + v / 3), box.Center);
        Assert.Equal(text.m_stlColliderIDs[^1], box.InstanceId);
        Assert.Equal(1, text.GetIndex(box.InstanceId));
        Assert.Equal("Press here", text.m_txtCmt.m_txtText!.Text);
        Assert.True(text.m_txtCmt.m_objText!.ActiveSelf);

        Scene.ms_nCurID = 1001;
        Frame(1);
        Assert.False(box.Enabled);
        Assert.Equal(2, text.m_actr.Count);
    }

    [Fact]
    public void Clearing_a_primitive_drops_its_shape_until_the_next_redraw()
    {
        var circle = Make<SceneCircle>(Scene.SceneType.Circle);
        circle.CtrSet(new CtrPoint { v3Pos = Vector3.Zero });
        Frame(1);
        var shape = circle.GetObject()!;
        // GetObject gives null straight after the clear, so the old shape is held in a local to
        // check its destruction once a frame has run. The next pulse draws a new shape without
        // another CtrSet.
        circle.CtrPosClear();
        Assert.Null(circle.GetObject());
        Assert.False(circle.m_bActive);
        _f.Frames(1);
        Assert.True(shape.IsDestroyed);
        Frame(1);
        Assert.NotNull(circle.GetObject());
    }

    [Fact]
    public void The_current_position_is_the_mean_of_the_points()
    {
        // The handle counts as a point too: x is (0 + 3 + 0) / 3 = 1, and z likewise.
        var line = Make<SceneLine>(Scene.SceneType.Line);
        line.CtrSet(new CtrPoint { v3Pos = Vector3.Zero, av3PosEx = [new(3, 0, 0), new(0, 0, 3)] });
        Frame(1);
        Assert.Equal(new Vector3(1, 0, 1), line.PosCurrent());
    }
}
