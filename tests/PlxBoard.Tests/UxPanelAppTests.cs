/*
 * Drives the panels end to end: a posted event or simulated input moves the CosmosPanel machine,
 * whose actions show or hide UI objects and edit the board. The rig is built by a field
 * initialiser, so the app and its machine already run when the constructor adds a numbered player
 * and selects it. Board, selection, hide list and undo stack are static members of Scene, which
 * the tests read directly to see the outcome. Panels need frames to appear and vanish, so each
 * step waits before its result is checked.
 */
using System.Numerics;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The text and confirmation panels in the real app: a small definition hides them at start, shows them on
/// request, and hands what was typed to the board's undoable shirt-number edit.
/// </summary>
public sealed class UxPanelAppTests : IDisposable
{
    /// <summary>
    /// Order matters within the action lists. Boot hides the input and both panels first, because
    /// only objects hidden through the registry can be enabled or selected later. On OK the typed
    /// text must reach PanelText before the number edit reads it. Input and panel are registered
    /// separately, so NumberAsk enables both; enabling the input also empties it.
    /// </summary>
    private const string Definitions = """
        variables:
          PanelText: ""
        machines:
          - name: CosmosPanel
            initial: Boot
            states:
              Boot:
                on:
                  - event: ClientMobile
                    do:
                      - { UxComponentDisable_strF: "Canvas/TextPanel/Input" }
                      - { UxComponentDisable_strF: "Canvas/TextPanel" }
                      - { UxComponentDisable_strF: "Canvas/ConfirmPanel" }
                    goto: Idle
              Idle:
                on:
                  - event: NumberAsk
                    do:
                      - { call: UxComponentEnable_strF, param: "Canvas/TextPanel", with: { UxComponentEnableMessage_strV: "Shirt number" } }
                      - { UxComponentEnable_strF: "Canvas/TextPanel/Input" }
                      - { UxComponentSelect_strF: "Canvas/TextPanel/Input" }
                    goto: Asking
                  - event: ClearAsk
                    do: [ { call: UxComponentEnable_strF, param: "Canvas/ConfirmPanel", args: ["Clear the board?"] } ]
                    goto: Confirming
              Asking:
                on:
                  - event: UxTextPanelOk
                    do:
                      - { call: UxComponentToVariable_strF, param: "Canvas/TextPanel/Input", with: { BaseVariableRefer_anV: ["$PanelText"] } }
                      - { PlxBoardPlayerSetBacknumber_nF: "$PanelText" }
                      - { UxComponentDisable_strF: "Canvas/TextPanel" }
                    goto: Idle
                  - event: UxTextPanelCancel
                    do: [ { UxComponentDisable_strF: "Canvas/TextPanel" } ]
                    goto: Idle
                  - event: KeyInputBack
                    do: [ { UxComponentDisable_strF: "Canvas/TextPanel" } ]
                    goto: Idle
              Confirming:
                on:
                  - event: UxConfirmYes
                    do: [ { BaseLog: "CosmosPanel: yes" }, { UxComponentDisable_strF: "Canvas/ConfirmPanel" } ]
                    goto: Idle
                  - event: UxConfirmNo
                    do: [ { BaseLog: "CosmosPanel: no" }, { UxComponentDisable_strF: "Canvas/ConfirmPanel" } ]
                    goto: Idle
        """;

    private readonly CosmosRig _rig = new(Definitions, ["CosmosPanel"]);
    private readonly int _nPlayer;

    public UxPanelAppTests()
    {
        _nPlayer = Scene.TimeTableCreate(new Vector3(-10, 0, 5), (int)Scene.SceneType.PlayerHome, 0, -1);
        Scene.TimeTableCtrInfoSetBacknumber(_nPlayer, Scene.BackNumCreate(0));
        // The number edit acts on the selected object and does nothing without a player there.
        Scene.ms_nCurID = _nPlayer;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Uses Any because the panel is also inspected while inactive, when a plain World.Find returns
    /// null.
    /// </summary>
    private UiView TextPanel => _rig.Any("Canvas/TextPanel").GetComponent<UiView>()!;

    private UiTextInput Input => _rig.Any("Canvas/TextPanel/Input").GetComponent<UiTextInput>()!;

    /// <summary>
    /// Read from the board on each access, so it follows edits and undo.
    /// </summary>
    private int Number => Scene.TimeTableCtrInfoGetBacknumber(_nPlayer);

    /// <summary>
    /// Posts the event, then runs 20 frames so the machine can act and the panel can finish
    /// showing. NumberAsk and ClearAsk are handled only in Idle, so an earlier panel must be closed
    /// first.
    /// </summary>
    private void Ask(string _strEvent)
    {
        StateManager.event_state_post(_strEvent);
        _rig.Frames(20);
    }

    [Fact]
    public void A_number_typed_into_the_text_panel_becomes_one_undoable_edit()
    {
        // Nothing has been posted here: Boot had already hidden the panel while the rig started.
        Assert.False(TextPanel.Node.ActiveSelf);
        Assert.Contains("Canvas/TextPanel", Scene.ms_mHideList.Keys);
        var before = Number;

        Ask("NumberAsk");
        Assert.True(TextPanel.IsVisible);
        Assert.Equal("Shirt number", _rig.Node("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text);
        Assert.True(Input.IsFocused);

        // Return in the focused input takes the same UxTextPanelOk path as the OK button, the only
        // one that fills PanelText.
        _rig.Run("type 9\nkey Return\nwait 20");
        Assert.Equal("9", _rig.GlobalText("PanelText"));
        Assert.Equal(9, Number);
        Assert.IsType<ActorPlayerBacknumberSet>(Scene.m_ActorStack.m_stlVDoStack[^1]);
        Assert.False(TextPanel.Node.ActiveSelf);

        _rig.Run("click Canvas/BoardBar/Undo\nwait 2");
        Assert.Equal(before, Number);
        // Undo must also hand 9 back to the team's pool of free numbers, besides restoring the old
        // number.
        Assert.NotEqual(-1, Scene.BackNumIs(0, 9));
    }

    [Fact]
    public void The_panel_buttons_and_escape_post_their_events()
    {
        Ask("NumberAsk");
        _rig.Run("type 11\nclick Canvas/TextPanel/OK\nwait 20");
        Assert.Equal(11, Number);

        Ask("NumberAsk");
        Assert.Equal("", Input.Text); // shown anew: the last entry is gone
        // Cancel leaves Asking without reading the input, so 4 is dropped and 11 stays.
        _rig.Run("type 4\nclick Canvas/TextPanel/Cancel\nwait 20");
        Assert.Equal(11, Number);
        Assert.False(TextPanel.Node.ActiveSelf);

        Ask("NumberAsk");
        // Escape closes the panel the same way, discarding the 5.
        _rig.Run("type 5\nkey Escape\nwait 20");
        Assert.Equal(11, Number);
        Assert.False(TextPanel.Node.ActiveSelf);

        Ask("ClearAsk");
        Assert.Equal("Clear the board?", _rig.Node("Canvas/ConfirmPanel/Message").GetComponent<UiLabel>()!.Text);
        // No returns the machine to Idle, without which the second ClearAsk would go unheard.
        _rig.Run("click Canvas/ConfirmPanel/No\nwait 20");
        Ask("ClearAsk");
        _rig.Run("click Canvas/ConfirmPanel/Yes\nwait 20");
        // Comparing the filtered log as a whole proves that each button posted its own event once,
        // in click order.
        Assert.Equal(["[info] CosmosPanel: no", "[info] CosmosPanel: yes"], _rig.Log.Where(l => l.StartsWith("[info] CosmosPanel:")));
        Assert.False(_rig.Any("Canvas/ConfirmPanel").ActiveSelf);
    }
}
