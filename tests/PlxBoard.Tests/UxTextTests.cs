/*
 * Checks text labels, text translation, the bottom bar, warning output and touch markers without
 * opening a window. xUnit builds a new instance for each test, so each starts from its own
 * UxTextWorld, which has already started the fixture, made the canvas, loaded the label container
 * and run a frame. A test then calls the components directly or writes static state such as
 * RenderStarter's positions, steps frames where the work is done per frame, and reads the nodes
 * back. Dispose hands the teardown to that world.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Floating labels, label translators, the bottom bar and the warning log, in a world with the real layouts.</summary>
public sealed class UxTextTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs; the fixture and canvas fields below are shortcuts
    /// into it, so disposing this one object is enough.
    /// </summary>
    private readonly UxTextWorld _w = new();
    private readonly BridgeFixture _f;
    private readonly Node _canvas;

    public UxTextTests()
    {
        _f = _w.F;
        _canvas = _w.Canvas;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_label_is_cloned_under_Information_once_and_stays_hidden_until_shown()
    {
        var text = new UxText();
        var template = BoardTemplates.Shared.Comment;
        text.MaterialSet(template, new Color(1, 0, 0, 1));
        var obj = text.m_objText!;
        Assert.Same(_f.World.Find("Canvas/Information"), obj.Parent);
        Assert.Same(obj.GetComponent<UiLabel>(), text.m_txtText);
        Assert.Equal(new Color(1, 0, 0, 1), text.m_txtText!.Color);
        // The second call meets a label that exists already: the node stays the same and the
        // container keeps its single child, so repeated calls do not pile up clones.
        text.MaterialSet(template, Color.White);
        Assert.Same(obj, text.m_objText);
        Assert.Single(_f.World.Find("Canvas/Information")!.Children);

        // the remembered state starts false: hiding a fresh label changes nothing
        text.SetActive(false);
        Assert.False(obj.ActiveSelf);
        text.SetActive(true);
        Assert.True(obj.ActiveSelf);
        // Switches the node off without going through the label, whose remembered state stays
        // true. That difference lets the next call prove that SetActive compares with the
        // remembered value and not with the node.
        obj.SetActive(false);
        text.SetActive(true); // same as last set: left alone
        Assert.False(obj.ActiveSelf);

        text.PositionSet(new Vector3(300, 200, 0));
        Assert.Equal(new Vector3(300, 200, 0), obj.Position);
        text.ScaleSet(new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 2), obj.LocalScale);
    }

    [Fact]
    public void The_same_text_twice_lays_the_label_out_once()
    {
        var text = new UxText();
        text.MaterialSet(BoardTemplates.Shared.Comment, Color.Black);
        text.TextSet("Press high");
        text.TextSet("Press high");
        // The first TextSet brings the counter to 1 and the equal second one leaves it there; the
        // different text below takes it to 2.
        Assert.Equal(1, text.m_nRebuilds);
        Assert.Equal("Press high", text.m_txtText!.Text);
        text.TextSet("Drop");
        Assert.Equal(2, text.m_nRebuilds);
    }

    [Fact]
    public void Without_an_Information_container_no_label_is_made()
    {
        // The container still exists but is inactive, and after the Reset MaterialSet finds no
        // place for a label, so m_objText stays null.
        _f.World.Find("Canvas/Information")!.SetActive(false);
        UxText.Reset();
        var text = new UxText();
        text.MaterialSet(BoardTemplates.Shared.Comment, Color.Black);
        Assert.Null(text.m_objText);
        // There is no label to act on, so these calls pass by not throwing.
        text.TextSet("x");
        text.SetActive(true);
        text.PositionSet(Vector3.One);
    }

    [Theory]
    [InlineData("Loading", "Loading...")]
    [InlineData("no such text here", "no such text here")]
    public void Translators_replace_a_known_text_and_keep_an_unknown_one(string _strText, string _strShown)
    {
        // Two arrangements get the same text: UxTxtTranslate sits on the label's own node, while
        // UxComTranslate sits on a parent and has to reach the label of its child. Both results
        // are read after one frame.
        var own = _f.World.CreateNode("Own", _canvas);
        own.AddComponent<UiLabel>().Text = _strText;
        own.AddComponent<UxTxtTranslate>();
        var group = _f.World.CreateNode("Group", _canvas);
        group.AddComponent<UxComTranslate>();
        var child = _f.World.CreateNode("Caption", group);
        child.AddComponent<UiLabel>().Text = _strText;
        _f.Frames(1);
        Assert.Equal(_strShown, own.GetComponent<UiLabel>()!.Text);
        Assert.Equal(_strShown, child.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Hiding_and_showing_the_bottom_bar_restores_its_size_at_creation()
    {
        var template = new Node("Bottom");
        var rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(720, 96);
        var lineTemplate = new Node("Line");
        template.AddChild(lineTemplate);
        var c = template.AddComponent<NewUIController>();
        // These references point into the template. The checks below look at the copy's transform
        // and line, so they hold just when instantiating moves the references to the copied nodes.
        c.rtTrContents = rt;
        c.rtTrBottomLine = lineTemplate;
        var bar = Node.Instantiate(template, null, _f.World);
        var ctl = bar.GetComponent<NewUIController>()!;
        var contents = bar.GetComponent<RectTransform>()!;
        var line = bar.FindChild("Line")!;
        Assert.Same(ctl, NewUIController.instance);
        Assert.Equal(96, ctl.fOriginBottom);

        ctl.HideBottom();
        Assert.Equal(new Vector2(720, 0), contents.SizeDelta);
        Assert.False(line.ActiveSelf);
        // Changes both sizes while the bar is hidden, to tell them apart: showing it brings the
        // height back to the 96 recorded at creation but leaves the width alone, so (640, 40)
        // becomes (640, 96).
        contents.SizeDelta = new Vector2(640, 40);
        ctl.ShowBottom();
        Assert.Equal(new Vector2(640, 96), contents.SizeDelta);
        Assert.True(line.ActiveSelf);
    }

    [Fact]
    public void The_service_warnings_go_to_the_log_as_warnings()
    {
        var lines = new List<string>();
        BaseLibrary.EngineConsole.LineWritten += lines.Add;
        try
        {
            OzmSettings.DebugLog("Ozm: token");
        }
        finally
        {
            // Each mention of lines.Add makes a new delegate, but delegates with the same target
            // and method are equal, so this removes the one added above. Being in the finally, it
            // runs even if the call throws, and later output does not reach this test's list.
            BaseLibrary.EngineConsole.LineWritten -= lines.Add;
        }
        Assert.Equal(["[warning] Ozm: token"], lines);
    }

    [Fact]
    public void The_touch_markers_and_debug_points_follow_their_positions()
    {
        _w.Load("Markers.layout", new UiHandlerRegistry().AddComponent<RenderStarter>());
        RenderStarter.ms_v3Touch1 = new Vector3(1, 2, 0);
        _f.Frames(1);
        var starter = _f.World.FindComponent<RenderStarter>()!;
        var touch = _f.World.Find("Canvas/Markers/Touch")!;
        // starting puts every position back to its initial value
        Assert.Equal(RenderStarter.TouchHidden, touch.Position);
        var points = touch.Parent!.Children.Where(c => c.Name == "debug_point").ToArray();
        Assert.Equal(2, points.Length);
        // Compares with the flag rather than a fixed value, so the test holds with debug mode on
        // or off.
        Assert.All(points, p => Assert.Equal(StateManager.ms_bDebugMode, p.ActiveSelf));

        RenderStarter.ms_v3Touch1 = new Vector3(300, 200, 0);
        RenderStarter.ms_v3Touch2 = new Vector3(500, 220, 0);
        RenderStarter.ms_v3DbgPoint2 = new Vector3(40, 50, 0);
        _f.Frames(1);
        Assert.Equal(new Vector3(300, 200, 0), touch.Position);
        Assert.Equal(new Vector3(500, 220, 0), _f.World.Find("Canvas/Markers/Touch2")!.Position);
        Assert.Equal(new Vector3(40, 50, 0), starter.m_objDbgPoint2!.Position);
        // Its static position was not written above, so this point stays at zero while the second
        // one moves; a mix-up of the two would show here.
        Assert.Equal(Vector3.Zero, starter.m_objDbgPoint1!.Position);
        if (StateManager.ms_bDebugMode)
        {
            RenderStarter.ms_v3DebugPos = new Vector3(3, 0, 4);
            _f.Frames(1);
            Assert.Equal(new Vector3(3, 0, 4), starter.m_objDebugFrame!.Position);
        }
    }

    [Fact]
    public void Without_markers_the_starter_moves_nothing()
    {
        // No marker layout is loaded here, so the starter's node references stay null, and
        // stepping two frames with a touch position set must cope with that.
        var starter = _f.World.CreateNode("Starter").AddComponent<RenderStarter>();
        RenderStarter.ms_v3Touch1 = new Vector3(300, 200, 0);
        _f.Frames(2);
        Assert.Null(starter.m_objTouch1);
        Assert.Null(starter.m_objDbgPoint2);
    }
}
