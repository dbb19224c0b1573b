using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>The hint line at the top centre of the screen: names the petal under the pointer.</summary>
public sealed class NotifyTopCenter : Component
{
    public const string ViewName = "background_explanation";

    public static NotifyTopCenter? instance;

    public UiLabel? txContents;

    public static void Reset() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ShowAndText(string _strText)
    {
        if (txContents is not null)
            txContents.Text = _strText;
        UiManager.Show(World!, UiManager.MainCategory, ViewName);
    }

    public void Hide() => UiManager.Hide(World!, UiManager.MainCategory, ViewName);
}
