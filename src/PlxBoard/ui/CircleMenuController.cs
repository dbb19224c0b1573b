using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The ring of the flower menu: eight slots around the centre button, the hint line naming the touched petal,
/// and the opening animation. The ring part travels with the centre button while the menu is shown.
/// </summary>
public sealed class CircleMenuController : Component
{
    public const string ViewName = "circularmenu";

    private static CircleMenuController? ms_instance;

    public RadialTweening? circleMenuTweening;

    /// <summary>The eight ring slots, slot i at i × 45°; taken from the ring part on first use.</summary>
    public List<MenuEntityContoroller> menuEntitys = [];

    public Node? trMoveChild;
    public Node? trOriginalParent;
    public bool isShowingNotify;
    public float fdistCalib;
    public int iBeforeTouchIndex = -1;

    public static void Reset() => ms_instance = null;

    /// <summary>The one circle menu of the UI, searched for (shown or hidden) on first use.</summary>
    public static CircleMenuController? Find()
    {
        if (ms_instance is { Node.IsDestroyed: false } known && known.World == World.Current)
            return known;
        ms_instance = null;
        if (World.Current is not { } world)
            return null;
        foreach (var root in world.Roots)
            if (root.GetComponentInChildren<CircleMenuController>() is { } found)
                return ms_instance = found;
        return null;
    }

    /// <summary>The ring part hangs on the anchor (the centre button), centred on it; the ring is shown.</summary>
    public void Show(Node _anchor)
    {
        if (trMoveChild is not null)
        {
            trMoveChild.SetParent(_anchor, true);
            trMoveChild.LocalPosition = Vector3.Zero;
        }
        circleMenuTweening?.TweenOn();
        UiManager.Show(World!, UiManager.MainCategory, ViewName);
    }

    public void AddMenuEntity(Node _petal, int _nIndex)
    {
        var slots = Slots();
        if (_nIndex >= 0 && _nIndex < slots.Count)
            slots[_nIndex].SetMenuEntity(_petal);
    }

    /// <summary>Places slot i at the distance on its spoke; the touched slot with an entry shows its text in the hint line.</summary>
    public void UpdatePosition(int _nIndex, float _fDistance, bool _bTouching)
    {
        var slots = Slots();
        if (_nIndex < 0 || _nIndex >= slots.Count)
            return;
        var a = _nIndex * MathF.PI / 4;
        var d = _fDistance - fdistCalib;
        slots[_nIndex].Node.LocalPosition = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0);
        var entries = UxCosmos.m_stlVMenus;
        var hasEntry = _nIndex < entries.Count - 1;
        slots[_nIndex].SetTouched(_bTouching && hasEntry);
        if (_bTouching)
        {
            if (!hasEntry || _nIndex == iBeforeTouchIndex)
                return;
            var text = entries[_nIndex + 1];
            StateManager.trace("MenuCreate " + text);
            iBeforeTouchIndex = _nIndex;
            NotifyTopCenter.instance?.ShowAndText(text);
            isShowingNotify = true;
        }
        else if (_nIndex == iBeforeTouchIndex)
        {
            isShowingNotify = false;
            iBeforeTouchIndex = -1;
            NotifyTopCenter.instance?.Hide();
        }
    }

    /// <summary>The ring part goes back to rest, the hint line and the ring are hidden.</summary>
    public void Close()
    {
        Rest();
        if (isShowingNotify)
        {
            iBeforeTouchIndex = -1;
            NotifyTopCenter.instance?.Hide();
        }
        circleMenuTweening?.TweenOff();
        UiManager.Hide(World!, UiManager.MainCategory, ViewName);
    }

    /// <summary>The ring part back under its resting parent, where it stays while the menu is closed.</summary>
    public void Rest()
    {
        if (trMoveChild is { IsDestroyed: false } ring && trOriginalParent is not null)
            ring.SetParent(trOriginalParent, true);
    }

    private List<MenuEntityContoroller> Slots()
    {
        if (menuEntitys.Count == 0 && trMoveChild is not null)
            trMoveChild.GetComponentsInChildren(menuEntitys);
        return menuEntitys;
    }
}
