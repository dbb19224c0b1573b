using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The UI component functions in the real app with its real layouts, called from a probe machine as the
/// definitions would call them: each case's calls run as the conditions of an event handler, so a case
/// reports 1 only when every call gave non-zero.
/// </summary>
public sealed class UxCosmosTests : IDisposable
{
    private const string Refer = "with: { BaseVariableRefer_anV: [\"$Probe\"] }";

    private static readonly Dictionary<string, string[]> s_cases = new()
    {
        // hidden-object registry
        ["HideInput"] = ["{ UxComponentDisable_strF: \"Canvas/TextPanel/Input\" }"],
        ["HidePanel"] = ["{ UxComponentDisable_strF: \"Canvas/TextPanel\" }"],
        ["ShowPanelMessage"] = ["{ call: UxComponentEnable_strF, param: \"Canvas/TextPanel\", with: { UxComponentEnableMessage_strV: \"Loading\" } }"],
        ["ShowPanelArg"] = ["{ call: UxComponentEnable_strF, param: \"Canvas/TextPanel\", args: [\"Shirt number\"] }"],
        ["ShowInput"] = ["{ UxComponentEnable_strF: \"Canvas/TextPanel/Input\" }"],
        ["SelectInput"] = ["{ UxComponentSelect_strF: \"Canvas/TextPanel/Input\" }"],
        ["ShowConfirm"] = ["{ UxComponentEnable_strF: \"Canvas/ConfirmPanel\" }"],
        ["SelectConfirm"] = ["{ UxComponentSelect_strF: \"Canvas/ConfirmPanel\" }"],
        // texts between UI objects and variables
        ["TitleSet"] = [$"{{ call: UxComponentTextSet_strF, param: \"Canvas/TextPanel/Title\", {Refer} }}"],
        ["InputSet"] = [$"{{ call: UxComponentInputSetFromVariable_strF, param: \"Canvas/TextPanel/Input\", {Refer} }}"],
        ["InputRead"] = ["{ call: UxComponentToVariable_strF, param: \"Canvas/TextPanel/Input\", with: { BaseVariableRefer_anV: [\"$Typed\"] } }"],
        // placement
        ["MoveUp"] = ["{ call: UxComponentPositionYSet_strF, param: \"Canvas/A\", args: [25] }"],
        ["Adapt"] = ["{ call: UxComponentRectAdapt_strF, param: \"Canvas/A\", args: [\"Canvas/B\"] }"],
        ["Transform"] = ["{ UxComponentTransformUpdate_strF: \"Canvas/A, Canvas/B\" }"],
        // the state's notification
        ["ToastMake"] = ["{ UxComponentCreate_strF: \"Canvas/NotificationMsg/Templates/Toast\" }"],
        ["ToastText"] = ["{ BaseVariableSetString: [ctx.ToastText, \"Saved {Probe}\"] }", "{ UxComponentTextSet_nF: \"#ToastText\" }"],
        ["ToastAttach"] = ["{ UxComponentAnimatorAttach_strF: \"toast\" }"],
        ["ToastBlinkOn"] = ["{ BaseVariableSetInt: [ctx.Blink, 1] }", "{ UxComponentAnimatorUpdate_nF: 7 }"],
        ["ToastBlinkOff"] = ["{ BaseVariableSetInt: [ctx.Blink, 0] }", "{ UxComponentAnimatorUpdate_nF: 7 }"],
        ["ToastDrop"] = ["UxComponentDestory_nF"],
        // screen and system
        ["Smaller800"] = ["{ UxScreenSizeSmaller_nIf: 800 }"],
        ["Bigger1280"] = ["{ UxScreenSizeBigger_nIf: 1280 }"],
        ["Rate1777"] = ["{ UxScreenRateBigger_nIf: 1777 }"],
        ["Rate1778"] = ["{ UxScreenRateBigger_nIf: 1778 }"],
        ["SysWidth"] = ["{ call: UxSystemVariableGet_nF, param: 0, with: { BaseVariableRefer_anV: [\"$SysValue\"] } }"],
        ["SysHeight"] = ["{ call: UxSystemVariableGet_nF, param: 1, with: { BaseVariableRefer_anV: [\"$SysValue\"] } }"],
        ["SysDpi"] = ["{ call: UxSystemVariableGet_nF, param: 2, with: { BaseVariableRefer_anV: [\"$SysValue\"] } }"],
        ["SysOther"] = ["{ call: UxSystemVariableGet_nF, param: 5, with: { BaseVariableRefer_anV: [\"$SysValue\"] } }"],
        ["SysInfo"] = ["{ call: UxSystemVariableGetStr_nF, param: 0, with: { BaseVariableRefer_anV: [\"$SysText\"] } }"],
        ["SysInfoOther"] = ["{ call: UxSystemVariableGetStr_nF, param: 1, with: { BaseVariableRefer_anV: [\"$SysText\"] } }"],
        ["DeviceShow"] = ["{ UxDeviceInforDisplay_nF: 0 }"],
        ["LanguageDe"] = ["{ UxLanguageChange_nF: 49 }"],
        ["Open"] = ["{ UxOpenURL_strF: \"https://example.org/scene?id={SceneId}\" }"],
        ["InputFilename"] = ["UxInputFilename_strF"],
        // board text edits
        ["Number"] = ["{ PlxBoardPlayerSetBacknumber_nF: \"#Probe\" }"],
        ["Name"] = ["{ PlxBoardPlayerSetName_nF: \"#Probe\" }"],
        ["Text"] = ["{ PlxBoardPrimitiveTextSet_nF: \"#Probe\" }"],
        // missing parameters, paths, components and variables
        ["EnableBare"] = ["UxComponentEnable_strF"],
        ["DisableBare"] = ["UxComponentDisable_strF"],
        ["DisableMissing"] = ["{ UxComponentDisable_strF: \"Canvas/Nothing\" }"],
        ["SelectBare"] = ["UxComponentSelect_strF"],
        ["TitleSetNoRefer"] = ["{ UxComponentTextSet_strF: \"Canvas/TextPanel/Title\" }"],
        ["TitleSetNoPath"] = [$"{{ call: UxComponentTextSet_strF, param: \"Canvas/Nothing\", {Refer} }}"],
        ["TitleSetNoLabel"] = [$"{{ call: UxComponentTextSet_strF, param: \"Canvas/TextPanel\", {Refer} }}"],
        ["InputSetNoVariable"] = ["{ call: UxComponentInputSetFromVariable_strF, param: \"Canvas/TextPanel/Input\", with: { BaseVariableRefer_anV: [\"$NoSuchVariable\"] } }"],
        ["InputSetNoInput"] = [$"{{ call: UxComponentInputSetFromVariable_strF, param: \"Canvas/TextPanel/Title\", {Refer} }}"],
        ["InputReadNoRefer"] = ["{ UxComponentToVariable_strF: \"Canvas/TextPanel/Input\" }"],
        ["InputReadNoInput"] = [$"{{ call: UxComponentToVariable_strF, param: \"Canvas/TextPanel\", {Refer} }}"],
        ["MoveUpNoPath"] = ["{ call: UxComponentPositionYSet_strF, param: \"Canvas/Nothing\", args: [25] }"],
        ["AdaptNoSource"] = ["{ call: UxComponentRectAdapt_strF, param: \"Canvas/A\", args: [\"Canvas/Nothing\"] }"],
        ["AdaptNoTarget"] = ["{ call: UxComponentRectAdapt_strF, param: \"Canvas/Nothing\", args: [\"Canvas/B\"] }"],
        ["TransformNoBlank"] = ["{ UxComponentTransformUpdate_strF: \"Canvas/A,Canvas/B\" }"],
        ["TransformNoFirst"] = ["{ UxComponentTransformUpdate_strF: \", Canvas/B\" }"],
        ["TransformNoSecond"] = ["{ UxComponentTransformUpdate_strF: \"Canvas/A, Canvas/Nothing\" }"],
        ["CreateNoTemplate"] = ["{ UxComponentCreate_strF: \"Canvas/Nothing\" }"],
        ["AnimatorUnknownKey"] = ["{ UxComponentAnimatorUpdate_nF: 999 }"],
        ["AnimatorStr"] = ["{ UxComponentAnimatorUpdate_strF: \"toast\" }"],
        ["SmallerBare"] = ["UxScreenSizeSmaller_nIf"],
        ["BiggerBare"] = ["UxScreenSizeBigger_nIf"],
        ["RateBare"] = ["UxScreenRateBigger_nIf"],
        ["SysNoRefer"] = ["{ UxSystemVariableGet_nF: 0 }"],
        ["SysInfoNoRefer"] = ["{ UxSystemVariableGetStr_nF: 0 }"],
        ["DeviceBare"] = ["UxDeviceInforDisplay_nF"],
        ["LanguageBare"] = ["UxLanguageChange_nF"],
        ["OpenBare"] = ["UxOpenURL_strF"],
        ["OpenFile"] = ["{ UxOpenURL_strF: \"file:///etc/passwd\" }"],
        ["NumberBare"] = ["PlxBoardPlayerSetBacknumber_nF"],
        ["NumberNoVariable"] = ["{ PlxBoardPlayerSetBacknumber_nF: \"#NoSuchVariable\" }"],
        ["NameNoVariable"] = ["{ PlxBoardPlayerSetName_nF: \"#NoSuchVariable\" }"],
        ["TextNoVariable"] = ["{ PlxBoardPrimitiveTextSet_nF: \"#NoSuchVariable\" }"],
        ["FileOpen"] = [$"{{ call: UxFileOpen_strF, param: \"a.scene\", {Refer} }}"],
        ["FileSave"] = [$"{{ call: UxFileSave_strF, param: \"a.scene\", {Refer} }}"],
    };

    private static readonly string s_definitions = """
        variables:
          CaseResult: 0
          Probe: ""
          Typed: ""
          SysValue: 0
          SysText: ""
          SceneId: 42
        """ + "\n" + CosmosRig.ProbeMachine(s_cases);

    private readonly CosmosRig _rig = new(s_definitions, ["CosmosProbe"], "{ 7: { strName: Blink } }");

    public void Dispose() => _rig.Dispose();

    private int Call(string _strCase) => _rig.Call(_strCase);

    private void Probe(string _strText) => _rig.Globals.set_string("Probe", _strText);

    private UiTextInput Input => _rig.Any("Canvas/TextPanel/Input").GetComponent<UiTextInput>()!;

    [Fact]
    public void A_missing_parameter_path_component_or_variable_gives_0_and_changes_nothing()
    {
        Box("A", new Vector2(10, 10), new Vector2(50, 50));
        Box("B", new Vector2(300, 200), new Vector2(80, 30));
        var a = _rig.Node("Canvas/A").Position;
        var title = _rig.Any("Canvas/TextPanel/Title").GetComponent<UiLabel>()!;
        title.Text = "kept";
        Input.Text = "kept";
        Probe("7");
        string[] zero =
        [
            "EnableBare", "DisableBare", "DisableMissing", "SelectBare", "TitleSetNoRefer", "TitleSetNoPath",
            "TitleSetNoLabel", "InputSetNoVariable", "InputSetNoInput", "InputReadNoRefer", "InputReadNoInput",
            "MoveUpNoPath", "AdaptNoSource", "AdaptNoTarget", "TransformNoBlank", "TransformNoFirst", "TransformNoSecond",
            "CreateNoTemplate", "ToastDrop", "ToastText", "ToastAttach", "AnimatorUnknownKey", "AnimatorStr",
            "SmallerBare", "BiggerBare", "RateBare", "SysNoRefer", "SysInfoNoRefer", "DeviceBare", "LanguageBare",
            "OpenBare", "OpenFile", "NumberBare", "NumberNoVariable", "NameNoVariable", "TextNoVariable",
            "FileOpen", "FileSave",
            // shown, but never hidden through the registry
            "ShowConfirm", "SelectConfirm",
        ];
        foreach (var name in zero)
            Assert.True(Call(name) == 0, name);

        Assert.Equal(1, Call("InputFilename"));
        Assert.Equal(a, _rig.Node("Canvas/A").Position);
        Assert.Equal("kept", title.Text);
        Assert.Equal("kept", Input.Text);
        Assert.True(_rig.Node("Canvas/ConfirmPanel").ActiveSelf);
        Assert.Empty(Scene.ms_mHideList);
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        Assert.Empty(_rig.Opened);
        Assert.DoesNotContain(_rig.Node("Canvas/NotificationMsg").Children, c => c.Name != "Templates");
    }

    [Fact]
    public void Panels_start_unseen_yet_findable_and_the_registry_shows_what_it_hid()
    {
        var panel = _rig.Node("Canvas/TextPanel");
        var view = panel.GetComponent<UiView>()!;
        Assert.False(view.IsVisible);
        Assert.False(_rig.World.FindComponent<UiEventSystem>()!.IsPointerOverUi(new Vector2(640, 400)));
        Assert.False(DrawnAt(new Vector2(640, 400)));

        Assert.Equal(1, Call("HideInput"));
        Assert.Equal(1, Call("HidePanel"));
        Assert.Equal(1, Call("HidePanel")); // again: from the registry, not by path
        Assert.False(panel.ActiveSelf);     // nothing was visible, so it went at once
        Assert.Equal(["Canvas/TextPanel", "Canvas/TextPanel/Input"], Scene.ms_mHideList.Keys.Order());
        Assert.Null(_rig.World.Find("Canvas/TextPanel"));

        Input.Text = "old";
        Assert.Equal(1, Call("ShowPanelMessage"));
        Assert.Equal(1, Call("ShowInput"));
        Assert.Equal("", Input.Text);      // a shown input starts empty
        Assert.Equal("Loading...", _rig.Node("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text);
        _rig.Frames(30);
        Assert.True(view.IsVisible);
        Assert.True(_rig.World.FindComponent<UiEventSystem>()!.IsPointerOverUi(new Vector2(640, 400)));

        Assert.Equal(1, Call("SelectInput"));
        Assert.True(Input.IsFocused);

        Assert.Equal(1, Call("ShowPanelArg")); // no translation: the text as given
        Assert.Equal("Shirt number", _rig.Node("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text);

        Assert.Equal(1, Call("HidePanel"));
        Assert.False(view.IsVisible);
        _rig.Frames(30);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Texts_go_between_labels_inputs_and_variables()
    {
        Assert.Equal(1, Call("HidePanel"));
        Assert.Equal(1, Call("ShowPanelArg"));
        Probe("Loading");
        Assert.Equal(1, Call("TitleSet"));
        Assert.Equal("Loading...", _rig.Node("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text);
        Probe("Left wing");
        Assert.Equal(1, Call("TitleSet"));
        Assert.Equal("Left wing", _rig.Node("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text);

        Probe("Keeper");
        Assert.Equal(1, Call("InputSet"));
        Assert.Equal("Keeper", Input.Text);
        Input.Text = "Sweeper";
        Assert.Equal(1, Call("InputRead"));
        Assert.Equal("Sweeper", _rig.GlobalText("Typed"));
    }

    [Fact]
    public void Objects_move_and_take_another_objects_size_and_place()
    {
        var a = Box("A", new Vector2(10, 10), new Vector2(50, 50));
        var b = Box("B", new Vector2(300, 200), new Vector2(80, 30));
        var image = a.GetComponent<UiImage>()!;
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);

        var before = a.Position;
        Assert.Equal(1, Call("MoveUp"));
        Assert.Equal(before + new Vector3(0, 25, 0), a.Position);

        Assert.Equal(1, Call("Adapt"));
        Assert.Equal(b.Position, a.Position);
        Assert.Equal(new Vector2(80, 30), a.GetComponent<RectTransform>()!.Size);

        b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120, 40);
        b.LocalPosition = new Vector3(5, 6, 0);
        Assert.Equal(1, Call("Transform"));
        Assert.Equal(new Vector3(5, 6, 0), a.LocalPosition);
        Assert.Equal(new Vector2(120, 40), a.GetComponent<RectTransform>()!.Size);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
    }

    [Fact]
    public void A_state_makes_fills_animates_and_drops_its_notification()
    {
        Probe("board");
        Assert.Equal(1, Call("ToastMake"));
        var toast = Assert.Single(_rig.Node("Canvas/NotificationMsg").Children, c => c.Name == "Toast");
        Assert.Equal(UxCosmos.NotificationPos, toast.Position);
        Assert.Equal(Vector3.One, toast.LocalScale);
        _rig.Frames(1);
        Assert.True(DrawnAt(new Vector2(300, 100)));

        Assert.Equal(1, Call("ToastText"));
        Assert.Equal("Saved board", toast.GetComponentInChildren<UiLabel>()!.Text);
        Assert.Equal("", _rig.Any("Canvas/NotificationMsg/Templates/Toast").GetComponentInChildren<UiLabel>()!.Text);

        Assert.Equal(1, Call("ToastAttach"));
        Assert.Equal(0, Call("ToastBlinkOn")); // no animator in it yet
        var animator = toast.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter("Blink", AnimatorParameterType.Bool);
        animator.Controller = controller;
        Assert.Equal(1, Call("ToastBlinkOn"));
        Assert.True(animator.GetBool("Blink"));
        Assert.Equal(1, Call("ToastBlinkOff"));
        Assert.False(animator.GetBool("Blink"));

        Assert.Equal(1, Call("ToastDrop"));
        _rig.Frames(1);
        Assert.True(toast.IsDestroyed);
        Assert.DoesNotContain(_rig.Node("Canvas/NotificationMsg").Children, c => c.Name == "Toast");
        Assert.Equal(0, Call("ToastDrop")); // the column's object is gone
        Assert.Equal(0, Call("ToastAttach"));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void Screen_conditions_hold_in_either_orientation(int _nWidth, int _nHeight)
    {
        _rig.World.Screen.Width = _nWidth;
        _rig.World.Screen.Height = _nHeight;
        Assert.Equal(1, Call("Rate1777"));
        Assert.Equal(0, Call("Rate1778"));
        Assert.Equal(0, Call("Smaller800"));
        Assert.Equal(1, Call("Bigger1280"));
        _rig.World.Screen.Width = _rig.World.Screen.Height = 700;
        Assert.Equal(1, Call("Smaller800"));
        Assert.Equal(0, Call("Bigger1280"));
        Assert.Equal(0, Call("Rate1777"));
    }

    [Fact]
    public void System_values_go_into_the_named_variable()
    {
        _rig.World.Screen.Dpi = 326;
        (string Case, int Value)[] cases = [("SysWidth", 1280), ("SysHeight", 720), ("SysDpi", 326_000_000), ("SysOther", 0)];
        foreach (var (name, value) in cases)
        {
            Assert.Equal(1, Call(name));
            Assert.True(value == _rig.GlobalInt("SysValue"), name);
        }

        var info = $"DeviceInfor Screen-1280x720 Device-{_rig.Platform.DeviceName},{_rig.Platform.DeviceModel}";
        Assert.Equal(1, Call("SysInfo"));
        Assert.Equal(info, _rig.GlobalText("SysText"));
        Assert.Equal(1, Call("SysInfoOther"));
        Assert.Equal("", _rig.GlobalText("SysText"));
        Assert.Equal(1, Call("DeviceShow"));
        Assert.Contains("[info] " + info, _rig.Log);
    }

    [Fact]
    public void Language_and_links_go_through_the_engine_and_the_platform()
    {
        Assert.Equal(1, Call("LanguageDe"));
        Assert.Equal("Wird geladen...", StateManager.translate("Loading"));

        Assert.Equal(1, Call("Open"));
        Assert.Equal(["https://example.org/scene?id=42"], _rig.Opened);
    }

    [Fact]
    public void Text_edits_of_board_objects_are_undoable_actions()
    {
        var player = Scene.TimeTableCreate(new Vector3(0, 0, 0), (int)Scene.SceneType.PlayerHome, 0, -1);
        Scene.TimeTableCtrInfoSetBacknumber(player, Scene.BackNumCreate(0));
        var text = Scene.TimeTableCreate(new Vector3(5, 0, 5), (int)Scene.SceneType.Text, 0, -1);
        var number = Scene.TimeTableCtrInfoGetBacknumber(player);

        Scene.ms_nCurID = 0;
        Probe("9");
        Assert.Equal(0, Call("Number")); // nobody selected: the pool keeps its 9
        Assert.Equal(0, Call("Name"));
        Assert.NotEqual(-1, Scene.BackNumIs(0, 9));

        Scene.ms_nCurID = player;
        foreach (var bad in new[] { "0", "ab", "-3", "" })
        {
            Probe(bad);
            Assert.True(Call("Number") == 0, bad);
        }
        Assert.DoesNotContain(Scene.m_ActorStack.m_stlVDoStack, a => a is ActorPlayerBacknumberSet);

        Probe("9");
        Assert.Equal(1, Call("Number"));
        Assert.Equal(9, Scene.TimeTableCtrInfoGetBacknumber(player));
        Probe("Pirlo");
        Assert.Equal(1, Call("Name"));
        Assert.Equal("Pirlo", Scene.TimeTableCtrInfoGet(player)!.strName);

        Scene.ms_nCurID = 12345;
        Assert.Equal(0, Call("Text")); // no such object in the step
        Scene.ms_nCurID = text;
        Probe("Press here");
        Assert.Equal(1, Call("Text"));
        Assert.Equal("Press here", Scene.TimeTableTextGet(text));

        Scene.m_ActorStack.Undo();
        Assert.Null(Scene.TimeTableTextGet(text));
        Scene.m_ActorStack.Undo();
        Assert.Null(Scene.TimeTableCtrInfoGet(player)!.strName);
        Scene.m_ActorStack.Undo();
        Assert.Equal(number, Scene.TimeTableCtrInfoGetBacknumber(player));
    }

    private Node Box(string _strName, Vector2 _v2Pos, Vector2 _v2Size)
    {
        var n = new Node(_strName);
        n.SetParent(_rig.Node("Canvas"), false);
        var rt = n.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = _v2Pos;
        rt.SizeDelta = _v2Size;
        n.AddComponent<UiImage>();
        return n;
    }

    /// <summary>Whether anything the canvas draws covers the screen point.</summary>
    private bool DrawnAt(Vector2 _v2Point)
    {
        var list = new UiDrawList();
        _rig.Node("Canvas").GetComponent<Canvas>()!.BuildDrawList(list);
        foreach (var item in list.Items)
            if (item.Rect.Contains(_v2Point))
                return true;
        return false;
    }
}
