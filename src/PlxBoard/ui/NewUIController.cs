/*
 * Awake publishes the component through a static field and records the content height, the only
 * copy from which ShowBottom can undo HideBottom.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>The bottom bar that gives its room to the banner: the content area collapses and its line hides.</summary>
public sealed class NewUIController : Component
{
    public static NewUIController? instance;

    public RectTransform? rtTrContents;
    public Node? rtTrBottomLine;
    public float fOriginBottom;

    public static void Reset() => instance = null;

    protected override void Awake()
    {
        instance = this;
        // Must be read before the first collapse, or 0 would become the height to restore.
        fOriginBottom = rtTrContents?.SizeDelta.Y ?? 0;
    }

    protected override void OnDestroy()
    {
        // A bar that woke later may own the field by now, so only the current owner clears it.
        if (instance == this)
            instance = null;
    }

    public void HideBottom()
    {
        if (rtTrContents is not null)
            rtTrContents.SizeDelta = rtTrContents.SizeDelta with { Y = 0 };
        rtTrBottomLine?.SetActive(false);
    }

    public void ShowBottom()
    {
        // Width is read live, so a change made while collapsed survives.
        if (rtTrContents is not null)
            rtTrContents.SizeDelta = new Vector2(rtTrContents.SizeDelta.X, fOriginBottom);
        rtTrBottomLine?.SetActive(true);
    }
}
