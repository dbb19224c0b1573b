using Host;
using Host.UI;

namespace PlxBoard;

// The hidden-object registry: a UI object hidden by its path stays reachable by that path after it has become
// invisible, where a path lookup (which finds only shown objects) would miss it.
public sealed partial class Scene
{
    /// <summary>Hides the object at the path, remembering it when it was found by path; 0 when there is none.</summary>
    public static int SceneObjectHide(string _strPath)
    {
        var obj = HiddenGet(_strPath);
        if (obj is null)
        {
            obj = World.Current?.Find(_strPath);
            if (obj is null)
                return 0;
            ms_mHideList[_strPath] = obj;
        }
        if (obj.GetComponent<UiView>() is not null)
            UiManager.Hide(obj.World!, UiManager.MainCategory, obj.Name);
        else
            obj.SetActive(false);
        return 1;
    }

    /// <summary>Shows an object the registry holds; a plain text input on it starts empty.</summary>
    public static int SceneObjectShow(string _strPath)
    {
        if (HiddenGet(_strPath) is not { } obj)
            return 0;
        if (obj.GetComponent<UiView>() is not null)
            UiManager.Show(obj.World!, UiManager.MainCategory, obj.Name);
        else
            obj.SetActive(true);
        if (UxComponentParts.Input(obj, false) is { } input)
            input.Text = "";
        return 1;
    }

    /// <summary>Gives an object the registry holds the input focus.</summary>
    public static int SceneObjectSelect(string _strPath)
    {
        if (HiddenGet(_strPath) is not { } obj || obj.World?.FindComponent<UiEventSystem>() is not { } events)
            return 0;
        events.SetSelected(obj);
        return 1;
    }

    /// <summary>
    /// Activates an object the registry holds and puts the text into its first rich-text label (laid out again at
    /// once) or, when it has none, into its first plain label.
    /// </summary>
    public static int SceneObjectTextSet(string _strPath, string? _strText)
    {
        if (HiddenGet(_strPath) is not { } obj)
            return 0;
        obj.SetActive(true);
        _strText ??= "";
        if (UxComponentParts.FirstLabel(obj, true) is { } rich)
        {
            if (rich.Text != _strText)
            {
                rich.Text = _strText;
                rich.Rebuild();
            }
        }
        else if (UxComponentParts.FirstLabel(obj, false) is { } plain)
        {
            plain.Text = _strText;
        }
        return 1;
    }

    // a destroyed object counts as absent: it can never be shown again
    private static Node? HiddenGet(string _strPath) =>
        ms_mHideList.TryGetValue(_strPath, out var obj) && !obj.IsDestroyed && obj.World is not null ? obj : null;
}
