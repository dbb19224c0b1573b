using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Formations: the menu's choices (team, whole pitch or half), the teams' own shapes saved from the board, and
/// who of a team's players takes which slot when a shape is placed.
/// </summary>
public static class Formation
{
    /// <summary>Index of the team's own shape after the templates.</summary>
    public static int OwnIndex => FormationShape.ms_aTemplates.Length;

    public const string MsgOwnMissing = "Save the team's own formation first";
    public const string MsgOwnTooFew = "The team needs eleven players in this frame to save its formation";

    // the menu's choices
    public static int ms_nTeam;
    public static bool ms_bHalf = true;

    /// <summary>The teams' own shapes, [0] home and [1] away; null until one is saved.</summary>
    public static FormationShape?[] ms_aOwn = [null, null];

    public static void Reset()
    {
        ms_nTeam = 0;
        ms_bHalf = true;
        ms_aOwn = [null, null];
    }

    /// <summary>A template (0 … 4) or the team's own shape (5); null for another index or an own shape not saved.</summary>
    public static FormationShape? Shape(int _nIndex, int _nTeam)
    {
        var templates = FormationShape.ms_aTemplates;
        if (_nIndex >= 0 && _nIndex < templates.Length)
            return templates[_nIndex];
        return _nIndex == OwnIndex && _nTeam is 0 or 1 ? ms_aOwn[_nTeam] : null;
    }

    /// <summary>
    /// Who of the team takes which slot: the first goalkeeper takes slot 0, the field players the other slots in
    /// shirt-number order (players without a number last, then in board order). 0 marks a slot that needs a new
    /// player; further players of the team are not part of the shape and stay where they are.
    /// </summary>
    public static int[] SlotsAssign(int _nTeam, int _nSlots)
    {
        var type = (int)Scene.SceneType.PlayerHome + _nTeam;
        var slots = new int[_nSlots];
        var field = new List<CtrInfo>();
        foreach (var info in Scene.ms_stlVCtrInfo)
        {
            if (info.nType != type)
                continue;
            if (info.nModel == 1 && slots[0] == 0)
                slots[0] = info.nID;
            else
                field.Add(info);
        }
        // a stable sort keeps board order among equal numbers
        var ordered = field.OrderBy(i => i.nBacknumber > 0 ? i.nBacknumber : int.MaxValue).ToList();
        for (var s = 1; s < _nSlots && s - 1 < ordered.Count; s++)
            slots[s] = ordered[s - 1].nID;
        return slots;
    }

    /// <summary>
    /// The team's shape as the board shows it at the current step (each player's latest point up to it): its
    /// goalkeeper and ten field players taken as <see cref="SlotsAssign"/> takes them; null when the team has
    /// fewer than eleven players there.
    /// </summary>
    public static FormationShape? OwnFromBoard(int _nTeam)
    {
        var slots = SlotsAssign(_nTeam, FormationShape.Players);
        var points = new Vector2[FormationShape.Players];
        for (var s = 0; s < slots.Length; s++)
        {
            if (slots[s] == 0 || Scene.EntryLatest(slots[s])?.v3Pos is not { } pos)
                return null;
            points[s] = FormationShape.SlotOf(pos, _nTeam, Scene.ms_fPitchLength, Scene.ms_fPitchWidth);
        }
        return new FormationShape("own", points);
    }

    // --- registered functions ----------------------------------------------------------------------

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardFormationApply_nF", PlxBoardFormationApply_nF);
        StateManager.ProcessReg("PlxBoardFormationTeamSet_nF", PlxBoardFormationTeamSet_nF);
        StateManager.ProcessReg("PlxBoardFormationHalfSet_nF", PlxBoardFormationHalfSet_nF);
        StateManager.ProcessReg("PlxBoardFormationSave_nF", PlxBoardFormationSave_nF);
        StateManager.ProcessReg("PlxBoardOverlayToggle_nF", PlxBoardOverlayToggle_nF);
    }

    private static bool ParamGet(nint _pBase, string _strName, out int _nValue) =>
        new StateDStructureValue(_pBase).get_int(_strName, out _nValue);

    /// <summary>Places the menu's team in a shape (0 … 4 the templates, 5 the team's own) at the current step: one undo entry.</summary>
    public static int PlxBoardFormationApply_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardFormationApply_nF), out int v))
            return 0;
        if (Shape(v, ms_nTeam) is not { } shape)
        {
            if (v == OwnIndex)
                StateManager.event_state_post("UxNotify", "Text", MsgOwnMissing);
            return 0;
        }
        var apply = new ActorFormation();
        apply.init(shape, ms_nTeam, ms_bHalf);
        Scene.m_ActorStack.Do(apply);
        return 1;
    }

    /// <summary>The menu's team: 0 home, 1 away, −1 the other one.</summary>
    public static int PlxBoardFormationTeamSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardFormationTeamSet_nF), out int v) || v is < -1 or > 1)
            return 0;
        ms_nTeam = v == -1 ? 1 - ms_nTeam : v;
        return 1;
    }

    /// <summary>Where shapes go: 0 the whole pitch, 1 the team's half, −1 the other one.</summary>
    public static int PlxBoardFormationHalfSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardFormationHalfSet_nF), out int v) || v is < -1 or > 1)
            return 0;
        ms_bHalf = v == -1 ? !ms_bHalf : v == 1;
        return 1;
    }

    /// <summary>Keeps the menu's team's shape at the current step as its own formation: one undo entry.</summary>
    public static int PlxBoardFormationSave_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (OwnFromBoard(ms_nTeam) is not { } shape)
        {
            StateManager.event_state_post("UxNotify", "Text", MsgOwnTooFew);
            return 0;
        }
        var save = new ActorFormationSave();
        save.init(ms_nTeam, shape);
        Scene.m_ActorStack.Do(save);
        return 1;
    }

    /// <summary>Switches an overlay on or off: 0 the offside lines, 1 the unit lines, 2 the run and pass figures.</summary>
    public static int PlxBoardOverlayToggle_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardOverlayToggle_nF), out int v) || v is < 0 or >= Overlay.Kinds)
            return 0;
        Overlay.ms_abOn[v] = !Overlay.ms_abOn[v];
        return 1;
    }
}
