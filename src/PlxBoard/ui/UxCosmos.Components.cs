using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// UI component functions: show, hide, fill and read UI objects for the state definitions.
public sealed partial class UxCosmos
{
    /// <summary>Context column holding the UI object that "UxComponentCreate_strF" made for the state.</summary>
    public const string ComponentColumn = "UxComponent";

    /// <summary>The object new notifications are placed under.</summary>
    public const string NotificationParent = "Canvas/NotificationMsg";

    /// <summary>Where a new notification is placed (world position).</summary>
    public static readonly Vector3 NotificationPos = new(0, 100, 0);

    private const string VariableRefer = "BaseVariableRefer_anV";
    private const string EnableMessage = "UxComponentEnableMessage_strV";

    private static void ComponentFuncRegist()
    {
        StateManager.ProcessReg("UxComponentEnable_strF", UxComponentEnable_strF);
        StateManager.ProcessReg("UxComponentSelect_strF", UxComponentSelect_strF);
        StateManager.ProcessReg("UxComponentSelectAll_strF", UxComponentSelectAll_strF);
        StateManager.ProcessReg("UxComponentDisable_strF", UxComponentDisable_strF);
        StateManager.ProcessReg("UxComponentToVariable_strF", UxComponentToVariable_strF);
        StateManager.ProcessReg("UxComponentInputSetFromVariable_strF", UxComponentInputSetFromVariable_strF);
        StateManager.ProcessReg("UxComponentTextSet_strF", UxComponentTextSet_strF);
        StateManager.ProcessReg("UxComponentPositionYSet_strF", UxComponentPositionYSet_strF);
        StateManager.ProcessReg("UxComponentCreate_strF", UxComponentCreate_strF);
        StateManager.ProcessReg("UxComponentAnimatorAttach_strF", UxComponentAnimatorAttach_strF);
        StateManager.ProcessReg("UxComponentAnimatorUpdate_strF", UxComponentAnimatorUpdate_strF);
        StateManager.ProcessReg("UxComponentAnimatorUpdate_nF", UxComponentAnimatorUpdate_nF);
        StateManager.ProcessReg("UxComponentRectAdapt_strF", UxComponentRectAdapt_strF);
        StateManager.ProcessReg("UxComponentDestory_nF", UxComponentDestory_nF);
        StateManager.ProcessReg("UxComponentTextSet_nF", UxComponentTextSet_nF);
        StateManager.ProcessReg("UxComponentTransformUpdate_strF", UxComponentTransformUpdate_strF);
        BoardTextFuncRegist();
        SystemFuncRegist();
        RecordFuncRegist();
    }

    // --- show, hide, select ---------------------------------------------------------------------

    /// <summary>Shows a hidden object; a message (the base column, else parameter 0) is translated into its label.</summary>
    public static int UxComponentEnable_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (OwnText(rec, nameof(UxComponentEnable_strF)) is not { } path || Scene.SceneObjectShow(path) == 0)
            return 0;
        if (!rec.get_string(EnableMessage, out var msg))
            msg = StateManager.param_variable_get_string(_pBase, _pEvent, _pContext, 0, _pContext);
        if (!string.IsNullOrEmpty(msg))
            Scene.SceneObjectTextSet(path, Translated(msg));
        return 1;
    }

    public static int UxComponentDisable_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(new StateDStructureValue(_pBase), nameof(UxComponentDisable_strF)) is { } path ? Scene.SceneObjectHide(path) : 0;

    public static int UxComponentSelect_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(new StateDStructureValue(_pBase), nameof(UxComponentSelect_strF)) is { } path ? Scene.SceneObjectSelect(path) : 0;

    /// <summary>Focuses the text input at the path with its whole text selected, so that the first key replaces it.</summary>
    public static int UxComponentSelectAll_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (OwnText(new StateDStructureValue(_pBase), nameof(UxComponentSelectAll_strF)) is not { } path || Scene.SceneObjectSelect(path) == 0
            || Find(path) is not { } obj || UxComponentParts.Input(obj, false) is not { } input)
            return 0;
        input.SelectAll();
        return 1;
    }

    // --- texts between UI objects and variables -------------------------------------------------

    /// <summary>Puts a global variable's text, translated, into the plain label of the object at the path.</summary>
    public static int UxComponentTextSet_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (!VariableHash(rec, out var hash) || Find(OwnText(rec, nameof(UxComponentTextSet_strF))) is not { } obj
            || UxComponentParts.OwnPlainLabel(obj) is not { } label)
            return 0;
        label.Text = Translated(GlobalText(hash) ?? "");
        return 1;
    }

    /// <summary>Puts a global variable's text into the plain text input of the object at the path.</summary>
    public static int UxComponentInputSetFromVariable_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (!VariableHash(rec, out var hash) || Find(OwnText(rec, nameof(UxComponentInputSetFromVariable_strF))) is not { } obj
            || UxComponentParts.Input(obj, false) is not { } input)
            return 0;
        if (GlobalText(hash) is not { } text)
            return 0;
        input.Text = text;
        return 1;
    }

    /// <summary>Writes the text of the object's input (plain, else rich-text) into a global variable.</summary>
    public static int UxComponentToVariable_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (!VariableHash(rec, out var hash) || Find(OwnText(rec, nameof(UxComponentToVariable_strF))) is not { } obj
            || (UxComponentParts.Input(obj, false) ?? UxComponentParts.Input(obj, true)) is not { } input)
            return 0;
        StateManager.variable_global_get()?.set_string(hash, input.Text);
        return 1;
    }

    // --- placement ------------------------------------------------------------------------------

    /// <summary>Moves the object up by parameter 0 (pixels of world position).</summary>
    public static int UxComponentPositionYSet_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var offset = StateManager.param_variable_get_int(_pBase, _pEvent, _pContext, 0, _pContext);
        if (Find(OwnText(new StateDStructureValue(_pBase), nameof(UxComponentPositionYSet_strF))) is not { } obj)
            return 0;
        obj.Position += new Vector3(0, offset, 0);
        return 1;
    }

    /// <summary>Lays the target over the source named by parameter 0: its world position and its size.</summary>
    public static int UxComponentRectAdapt_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var source = Find(StateManager.param_variable_get_string(_pBase, _pEvent, _pContext, 0, _pContext));
        if (Find(OwnText(new StateDStructureValue(_pBase), nameof(UxComponentRectAdapt_strF))) is not { } target || source is null)
            return 0;
        target.Position = source.Position;
        if (target.GetComponent<RectTransform>() is { } to && source.GetComponent<RectTransform>() is { } from)
            to.Size = from.Size;
        return 1;
    }

    /// <summary>"A, B": A takes B's size and local position, and its image turns opaque.</summary>
    public static int UxComponentTransformUpdate_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var pair = OwnText(new StateDStructureValue(_pBase), nameof(UxComponentTransformUpdate_strF));
        var split = pair?.IndexOf(", ", StringComparison.Ordinal) ?? -1;
        if (split <= 0 || Find(pair![..split]) is not { } a || Find(pair[(split + 2)..]) is not { } b)
            return 0;
        if (a.GetComponent<RectTransform>() is { } ra && b.GetComponent<RectTransform>() is { } rb)
            ra.Size = rb.Size;
        a.LocalPosition = b.LocalPosition;
        if (a.GetComponent<UiImage>() is { } image)
            image.Color = image.Color.WithAlpha(1f);
        return 1;
    }

    // --- the state's own UI object --------------------------------------------------------------

    /// <summary>Clones the template at the path as a notification and keeps it in the state's "UxComponent" column.</summary>
    public static int UxComponentCreate_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (Find(OwnText(new StateDStructureValue(_pBase), nameof(UxComponentCreate_strF))) is not { } template
            || Find(NotificationParent) is not { } parent)
            return 0;
        var obj = Node.Instantiate(template);
        obj.LocalScale = Vector3.One;
        obj.SetParent(parent, false);
        obj.Position = NotificationPos;
        new StateDStructureValue(_pContext).set_variable(ComponentColumn, obj);
        return 1;
    }

    public static int UxComponentDestory_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (StateComponent(_pContext) is not { } obj)
            return 0;
        obj.World!.Destroy(obj);
        return 1;
    }

    /// <summary>Puts the state's text variable named by the parameter's hash into the first plain label of the state's object.</summary>
    public static int UxComponentTextSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxComponentTextSet_nF), out var hash)
            || StateComponent(_pContext) is not { } obj || UxComponentParts.FirstLabel(obj, false) is not { } label)
            return 0;
        new StateDStructureValue(_pContext).get_string(hash, out var text);
        label.Text = text ?? "";
        return 1;
    }

    /// <summary>Only tells whether the state holds an object.</summary>
    public static int UxComponentAnimatorAttach_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(new StateDStructureValue(_pBase), nameof(UxComponentAnimatorAttach_strF)) is not null
        && StateComponent(_pContext) is not null ? 1 : 0;

    /// <summary>
    /// The key's "strName" in "EnumVariableDefine" names both a state variable and an animator flag: the flag
    /// follows the variable (non-zero: set).
    /// </summary>
    public static int UxComponentAnimatorUpdate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxComponentAnimatorUpdate_nF), out var key)
            || !StateManager.enum_get("EnumVariableDefine", key, s_nHashStrName, out string? name)
            || string.IsNullOrEmpty(name)
            || !new StateDStructureValue(_pContext).get_int(name, out var value)
            || StateComponent(_pContext)?.GetComponentInChildren<Animator>() is not { } animator)
            return 0;
        animator.SetBool(name, value != 0);
        return 1;
    }

    public static int UxComponentAnimatorUpdate_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 0;

    // --- helpers --------------------------------------------------------------------------------

    private static string? OwnText(StateDStructureValue _rec, string _strName) =>
        _rec.get_string(_strName, out var text) ? text : null;

    /// <summary>The hash of the global variable named by "BaseVariableRefer_anV".</summary>
    private static bool VariableHash(StateDStructureValue _rec, out int _nHash)
    {
        var seq = 0;
        return _rec.param_get(VariableRefer, ref seq, out _nHash);
    }

    /// <summary>The global variable's text; null when it holds none.</summary>
    private static string? GlobalText(int _nHash)
    {
        string? text = null;
        StateManager.variable_global_get()?.get_string(_nHash, out text);
        return text;
    }

    /// <summary>A shown object by path; none for a missing path.</summary>
    private static Node? Find(string? _strPath) => string.IsNullOrEmpty(_strPath) ? null : World.Current?.Find(_strPath);

    /// <summary>The live object of the context's "UxComponent" column.</summary>
    private static Node? StateComponent(nint _pContext) =>
        new StateDStructureValue(_pContext).get_ptr(ComponentColumn, out Node? obj) && obj is { IsDestroyed: false, World: not null }
            ? obj
            : null;

    /// <summary>The text in the current language; a text without a translation is shown as it is.</summary>
    private static string Translated(string _strText) => StateManager.translate(_strText) ?? _strText;
}
