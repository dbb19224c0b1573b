using System.Globalization;
using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// The flower menu: content from the engine's enumeration, the ring on screen, the petal under the pointer.
public sealed partial class UxCosmos
{
    public const string EnumName = "EnumUXID";

    /// <summary>Petal distance from the centre, in pixels, unless the layout says otherwise.</summary>
    public const float DefaultRadious = 110;

    /// <summary>The outer touch radius is the petal distance times this.</summary>
    public const float RadiusRate = 2.3f;

    /// <summary>A pointer closer to the centre than this is on the centre entry.</summary>
    public const float CenterDistance = 60;

    /// <summary>A touched petal trails the pointer by this many pixels.</summary>
    public const float FollowBehind = 80;

    /// <summary>Runs after the input step, so a menu asked for by a pointer event is built in the same frame.</summary>
    public const int MenuExecutionOrder = 250;

    private const int PetalCount = 8;

    private static readonly int s_nHashStrName = StateManager.hash("strName");
    private static readonly int s_nHashComment = StateManager.hash("Comment");
    private static readonly int s_nHashIconPath = StateManager.hash("UxCosmosMakeIconLocalPath_strV");

    /// <summary>Shown text per entry; entry 0 is the centre, 1 to 8 the petals in ring order.</summary>
    public static List<string> m_stlVMenus = [];

    /// <summary>Event name per entry: the enumeration entry's name, or a file name.</summary>
    public static List<string> m_stlVEvents = [];

    /// <summary>Path of the UI object cloned as an entry's icon; may be shorter than the other lists; empty: a plain petal.</summary>
    public static List<string> m_stlVIconPath = [];

    /// <summary>The built menu: 0 the centre button, 1 to 8 the petals.</summary>
    public static List<Node> m_stlVButtons = [];

    /// <summary>Menu centre in screen pixels.</summary>
    public static Vector3 m_vPos;

    /// <summary>Path of the UI object the menu hangs under; empty means "Canvas".</summary>
    public static string m_strParent = "";

    public static float s_fRadius = DefaultRadious * RadiusRate;
    public static bool ms_bRender;
    public static bool ms_bUpdated;
    public static int ms_nScreenBoxUp;
    public static int ms_nScreenBoxDown;

    /// <summary>Template of the centre button.</summary>
    public Node? preButton;

    /// <summary>Template of a plain petal.</summary>
    public Node? preFlower;

    public Node? ParentPanel;
    public float fRadious = DefaultRadious;

    /// <summary>The shift still needed to bring the menu fully on screen.</summary>
    public Vector3 m_v3MoveToInScreen;

    public override int ExecutionOrder => MenuExecutionOrder;

    private static void MenuFuncRegist()
    {
        StateManager.ProcessReg("UxCosmosMake_anF", UxCosmosMake_anF);
        StateManager.ProcessReg("UxCosmosIconMake_anF", UxCosmosIconMake_anF);
        StateManager.ProcessReg("UxCosmosAppend_anF", UxCosmosAppend_anF);
        StateManager.ProcessReg("UxCosmosClose_nF", UxCosmosClose_nF);
        StateManager.ProcessReg("UxCosmosCheckIn_nF", UxCosmosCheckIn_nF);
        StateManager.ProcessReg("UxCosmosScreenAdBound_nF", UxCosmosScreenAdBound_nF);
        StateManager.ProcessReg("UxCosmosMakeFolder_nF", UxCosmosNoEffect);
        StateManager.ProcessReg("UxCosmosInFolder_nIf", UxCosmosNoEffect);
        FilesFuncRegist();
    }

    private static void MenuReset()
    {
        m_stlVMenus = [];
        m_stlVEvents = [];
        m_stlVIconPath = [];
        m_stlVButtons = [];
        m_vPos = Vector3.Zero;
        m_strParent = "";
        s_fRadius = DefaultRadious * RadiusRate;
        ms_bRender = false;
        ms_bUpdated = false;
        ms_nScreenBoxUp = 0;
        ms_nScreenBoxDown = 0;
        ms_nDirPage = 0;
        CircleMenuController.Reset();
        NotifyTopCenter.Reset();
    }

    /// <summary>Makes the menu's components and the petal click handler available to layout files.</summary>
    public static UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .Add<string>("ButtonClicked", OnButtonClicked)
        .AddComponent<UxCosmos>()
        .AddComponent<UxCosmosButton>()
        .AddComponent<CircleMenuController>()
        .AddComponent<MenuEntityContoroller>()
        .AddComponent<RadialTweening>()
        .AddComponent<NotifyTopCenter>();

    // --- registered functions --------------------------------------------------------------------

    /// <summary>A new menu from "EnumUXID" keys: translated texts, no icons.</summary>
    public static int UxCosmosMake_anF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        MenuMake(new StateDStructureValue(_pBase), nameof(UxCosmosMake_anF), false);

    /// <summary>As "UxCosmosMake_anF", with the entries' icons below the icon root.</summary>
    public static int UxCosmosIconMake_anF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        MenuMake(new StateDStructureValue(_pBase), nameof(UxCosmosIconMake_anF), true);

    /// <summary>Adds entries to the menu as it is: untranslated texts, no icons.</summary>
    public static int UxCosmosAppend_anF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (new StateDStructureValue(_pBase).get_int_arry(nameof(UxCosmosAppend_anF), out _) is not { } keys)
            return 0;
        var found = true;
        foreach (var key in keys)
        {
            found &= EntryAdd(key, false);
            Updated();
        }
        ms_bRender = true;
        return found ? 1 : 0;
    }

    public static int UxCosmosClose_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        CircleMenuController.Find()?.Close();
        m_stlVMenus.Clear();
        ms_bRender = true;
        return 1;
    }

    /// <summary>True when the pointer is on the entry of the given "EnumUXID" key (the centre counts for everything outside the ring).</summary>
    public static int UxCosmosCheckIn_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCosmosCheckIn_nF), out var key)
            || !StateManager.enum_get(EnumName, key, s_nHashStrName, out string? name) || name is null)
            return 0;
        return CheckInPetal(name) ? 1 : 0;
    }

    /// <summary>Keeps the bottom 100 pixels free for the banner.</summary>
    public static int UxCosmosScreenAdBound_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCosmosScreenAdBound_nF), out _))
            return 0;
        ms_nScreenBoxUp = 0;
        ms_nScreenBoxDown = 100;
        return 1;
    }

    /// <summary>Folders within folders: the browser shows the boards of one folder.</summary>
    public static int UxCosmosNoEffect(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;

    private static int MenuMake(StateDStructureValue _base, string _strName, bool _bIcons)
    {
        if (_base.get_int_arry(_strName, out _) is not { } keys)
            return 0;
        MenuClear();
        var iconRoot = _bIcons ? BaseText(_base, "UxCosmosMakeIconRoot_strV") : "";
        var found = true;
        foreach (var key in keys)
        {
            found &= EntryAdd(key, true);
            if (_bIcons)
                m_stlVIconPath.Add(StateManager.enum_get(EnumName, key, s_nHashIconPath, out string? local) && local is not null
                    ? iconRoot + local
                    : "");
        }
        m_strParent = BaseText(_base, "UxCosmosMakeParentComponent_strV");
        ms_bRender = true;
        Updated();
        return found ? 1 : 0;
    }

    /// <summary>Closes the ring and empties the entries, for a menu made anew.</summary>
    private static void MenuClear()
    {
        CircleMenuController.Find()?.Close();
        m_stlVMenus.Clear();
        m_stlVEvents.Clear();
        m_stlVIconPath.Clear();
    }

    /// <summary>One entry from an "EnumUXID" key: its name as the event, its comment (or name) as the text.</summary>
    private static bool EntryAdd(int _nKey, bool _bTranslate)
    {
        var found = StateManager.enum_get(EnumName, _nKey, s_nHashStrName, out string? name) && name is not null;
        if (!found)
            StateManager.message(0, "UxCosmos: no EnumUXID entry " + _nKey.ToString(CultureInfo.InvariantCulture));
        name ??= "";
        var text = StateManager.enum_get(EnumName, _nKey, s_nHashComment, out string? comment) && comment is not null ? comment : name;
        if (_bTranslate && StateManager.translate(text) is { } translated)
            text = translated;
        m_stlVEvents.Add(name);
        m_stlVMenus.Add(text);
        return found;
    }

    private static string BaseText(StateDStructureValue _base, string _strColumn) =>
        _base.get_string(_strColumn, out var text) && text is not null ? text : "";

    // --- queries and petal clicks ----------------------------------------------------------------

    /// <summary>Move the menu centre to the current pointer in the next frame.</summary>
    public static void Updated() => ms_bUpdated = true;

    /// <summary>
    /// The sector under the pointer (the first live point, else the point at the start of the frame): 0 within
    /// 60 pixels of the centre or beyond <paramref name="_fMaximum"/>, else 1 to 8, sector k the 45° wedge
    /// centred (k − 1) × 45° counter-clockwise from the right.
    /// </summary>
    public static int CurPoint(float _fMaximum, out float _fDistance)
    {
        var live = UxTouch.m_stlVTouchMiddle;
        var touch = live.Count > 0 ? live[0] : UxTouch.ms_v3BeforMiddle;
        var v = new Vector2(touch.X - m_vPos.X, touch.Y - m_vPos.Y);
        _fDistance = v.Length();
        if (_fDistance < CenterDistance || _fDistance > _fMaximum)
            return 0;
        var a = MathF.Acos(Math.Clamp(v.X / _fDistance, -1f, 1f));
        if (v.Y < 0)
            a = -a;
        a += MathF.PI / 8;
        if (a < 0)
            a += 2 * MathF.PI;
        // rounding may land exactly on a full turn
        return Math.Min((int)MathF.Floor(a * 4 / MathF.PI) + 1, PetalCount);
    }

    /// <summary>True when the pointer's sector is an entry whose event is <paramref name="_strEvent"/>.</summary>
    public static bool CheckInPetal(string _strEvent)
    {
        var sector = CurPoint(s_fRadius, out _);
        return sector < m_stlVEvents.Count && m_stlVEvents[sector] == _strEvent;
    }

    /// <summary>
    /// A tap on a menu object: the entry's event becomes the input focus; the engine hears "UxCosmosSelect" with
    /// the entry's number in "UxCosmosEntry".
    /// </summary>
    public static void ButtonClicked(int _nNumber)
    {
        if (_nNumber >= 0 && _nNumber < m_stlVEvents.Count)
            UxTouch.ms_nHashFocus = StateManager.hash(m_stlVEvents[_nNumber]);
        StateManager.event_state_post("UxCosmosSelect", EntryColumn, _nNumber);
    }

    /// <summary>The layout's handler: its argument is the entry number of the clicked object.</summary>
    private static void OnButtonClicked(string _strNumber)
    {
        if (int.TryParse(_strNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            ButtonClicked(number);
        else
            StateManager.message(0, "UxCosmos: ButtonClicked needs an entry number, not '" + _strNumber + "'");
    }

    /// <summary>
    /// True when the first event point lies on a built menu object or on "Canvas/ButtonAdd"; false as soon as a
    /// menu object lacks its <see cref="UxCosmosButton"/>.
    /// </summary>
    public static bool InButton()
    {
        var inside = false;
        foreach (var obj in m_stlVButtons)
        {
            if (obj.GetComponent<UxCosmosButton>() is not { } button)
                return false;
            inside |= button.InButton();
        }
        if (inside)
            return true;
        return World.Current?.Find("Canvas/ButtonAdd") is { } add && UxCosmosButton.Contains(add);
    }

    // --- per frame -------------------------------------------------------------------------------

    protected override void Update() => MenuUpdate();

    /// <summary>Removes, builds or moves the menu, then works out how far it still sticks out of the screen.</summary>
    public void MenuUpdate()
    {
        if (m_stlVMenus.Count == 0)
        {
            m_v3MoveToInScreen = Vector3.Zero;
            if (ms_bRender)
            {
                ButtonsDestroy();
                ms_bRender = false;
            }
            return;
        }
        if (ms_bUpdated)
        {
            var live = UxTouch.m_stlVTouchMiddle;
            m_vPos = live.Count > 0 ? live[0] : UxTouch.m_v3Before;
        }
        if (m_v3MoveToInScreen != Vector3.Zero)
        {
            // glide into the screen: a third of the remaining overflow per frame
            m_v3MoveToInScreen /= 3;
            m_vPos += m_v3MoveToInScreen;
        }
        if (ms_bRender)
        {
            MenuBuild();
            ms_bRender = false;
        }
        else
            MenuRefresh();
    }

    private void MenuBuild()
    {
        ButtonsDestroy();
        var world = World!;
        if (m_strParent.Length > 0)
        {
            if (world.Find(m_strParent) is { } parent)
                ParentPanel = parent;
            if (ParentPanel is { IsDestroyed: false })
                m_vPos = ParentPanel.Position;
        }
        else if (world.Find("Canvas") is { } canvas)
            ParentPanel = canvas;
        if (ParentPanel is not { IsDestroyed: false } panel || preButton is null || preFlower is null)
            return;

        var controller = CircleMenuController.Find();
        var centre = Clone(preButton, panel);
        centre.Position = m_vPos;
        if (centre.GetComponentInChildren<UiLabel>() is { } centreLabel)
            centreLabel.Text = m_stlVMenus[0];
        m_stlVButtons.Add(centre);
        controller?.Show(centre);

        var min = new Vector2(m_vPos.X, m_vPos.Y);
        var max = min;
        s_fRadius = fRadious * RadiusRate;
        for (var i = 0; i < PetalCount; i++)
        {
            var petal = Clone(PetalTemplate(world, i + 1), panel);
            controller?.AddMenuEntity(petal, i);
            if (petal.GetComponentInChildren<UiLabel>() is { } label)
            {
                if (i + 1 < m_stlVMenus.Count)
                {
                    label.Text = m_stlVMenus[i + 1];
                    label.Color = Color.White;
                }
                else
                    label.Text = "";
            }
            BoxGrow(petal, ref min, ref max);
            m_stlVButtons.Add(petal);
        }
        ms_bUpdated = false;
        ShiftCompute(min, max);
    }

    /// <summary>The icon object of an entry, or the plain petal when it has none or its icon is missing.</summary>
    private Node PetalTemplate(World _world, int _nEntry)
    {
        var path = _nEntry < m_stlVIconPath.Count ? m_stlVIconPath[_nEntry] : "";
        if (path.Length == 0)
            return preFlower!;
        if (_world.Find(path) is { } icon)
            return icon;
        StateManager.message(0, string.Format(CultureInfo.InvariantCulture, "MenuCreate : Not Exist - {0}", path));
        return preFlower!;
    }

    private static Node Clone(Node _template, Node _parent)
    {
        var obj = Node.Instantiate(_template, _parent);
        obj.LocalScale = Vector3.One;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Moves the centre button; each petal sits on its ring slot or, while touched, trails the pointer.</summary>
    private void MenuRefresh()
    {
        if (m_stlVButtons.Count == 0)
            return;
        m_stlVButtons[0].Position = m_vPos;
        var min = new Vector2(m_vPos.X, m_vPos.Y);
        var max = min;
        var controller = CircleMenuController.Find();
        var live = UxTouch.m_stlVTouchMiddle.Count > 0;
        s_fRadius = fRadious * RadiusRate;
        var sector = CurPoint(s_fRadius, out var distance);
        for (var i = 0; i < PetalCount; i++)
        {
            var touching = sector == i + 1 && live;
            controller?.UpdatePosition(i, touching ? distance - FollowBehind : fRadious, touching);
            if (i + 1 < m_stlVButtons.Count)
                BoxGrow(m_stlVButtons[i + 1], ref min, ref max);
        }
        ms_bUpdated = false;
        ShiftCompute(min, max);
    }

    private static void BoxGrow(Node _obj, ref Vector2 _v2Min, ref Vector2 _v2Max)
    {
        if (_obj.GetComponent<RectTransform>() is not { } rt)
            return;
        var r = rt.GetScreenRect();
        _v2Min = Vector2.Min(_v2Min, r.Min);
        _v2Max = Vector2.Max(_v2Max, r.Max);
    }

    /// <summary>The shift that brings the box on screen and out of the top and bottom bands; later rules win per axis.</summary>
    private void ShiftCompute(Vector2 _v2Min, Vector2 _v2Max)
    {
        var w = World!.Screen.Width;
        var h = World.Screen.Height;
        var shift = Vector3.Zero;
        if (_v2Max.X > w)
            shift.X = w - _v2Max.X;
        if (_v2Max.Y > h - ms_nScreenBoxUp)
            shift.Y = h - _v2Max.Y - ms_nScreenBoxUp;
        if (_v2Min.X < 0)
            shift.X = -_v2Min.X;
        if (_v2Min.Y < ms_nScreenBoxDown)
            shift.Y = ms_nScreenBoxDown - _v2Min.Y;
        m_v3MoveToInScreen = shift;
    }

    /// <summary>Removes the built menu; the ring goes back to rest first, since it hangs on the centre button.</summary>
    private static void ButtonsDestroy()
    {
        CircleMenuController.Find()?.Rest();
        foreach (var obj in m_stlVButtons)
            obj.World?.Destroy(obj);
        m_stlVButtons.Clear();
    }
}
