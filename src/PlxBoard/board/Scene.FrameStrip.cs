using System.Globalization;
using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// The frame strip: one numbered button per step and a "+" for the new-frame slot, with a caption naming the
// current frame. Rebuilt at the end of every rebuild; tapping a button makes its step current.
public sealed partial class Scene
{
    public const string FrameButtonTemplatePath = "Canvas/NewUI/Contents/frame 1/frame area 1/frame area";
    public const string FrameStripPath = "Canvas/NewUI/Contents/frame 1/frame area 1";
    public const string FrameCaptionPath = "Canvas/Panel/CurrentFrame";

    /// <summary>Distance between two buttons, in interface units.</summary>
    public const int FrameButtonSpacing = 60;

    private const float FrameAlphaCurrent = 1f;
    private const float FrameAlphaOther = 0.3f;

    /// <summary>Looks the button template up once the screen is there and hides it; it is only copied.</summary>
    private static void FrameButtonTemplateFind()
    {
        World? world = World.Current;
        ms_objButtonFrame = world?.Find(FrameButtonTemplatePath);
        ms_objButtonFrame?.SetActive(false);
    }

    /// <summary>The step the strip and its caption show; a play that moves on from it refreshes them.</summary>
    public static int ms_nFrameStripStep = -1;

    /// <summary>
    /// Caption "Frame c/N" and the buttons 1 … N and "+", the current one opaque. Buttons already shown keep their
    /// place and are only refreshed, so a rebuild during a drag makes no new nodes.
    /// </summary>
    public static void UpdateFrameButtons(int _nLengthFrame)
    {
        var N = TimeTableCtrCount();
        var c = ms_nCurTimeStep;
        ms_nFrameStripStep = c;
        World? world = World.Current;
        if (world?.Find(FrameCaptionPath)?.GetComponentInChildren<UiLabel>() is { } caption)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"Frame {c + 1}/{N}");
            if (caption.Text != text)
                caption.Text = text;
        }

        var buttons = ms_stlObjButtonFrames;
        // buttons that went with their screen cannot be refreshed: start over
        if (buttons.Exists(static b => b.IsDestroyed))
            FrameButtonsClear();
        while (buttons.Count > N + 1)
        {
            if (buttons[^1].World is { } w)
                w.DestroyImmediate(buttons[^1]);
            buttons.RemoveAt(buttons.Count - 1);
        }

        for (var i = 1; i <= N + 1; i++)
        {
            var alpha = i - 1 == c ? FrameAlphaCurrent : FrameAlphaOther;
            if (i <= buttons.Count)
                FrameButtonShow(buttons[i - 1], i, alpha);
            else if (ms_objButtonFrame is not null)
                FrameButtonAdd(FrameButtonName(i), i, FrameButtonSpacing * (i - 1), alpha);
        }
        FrameStripScroll(c);
    }

    // the buttons' numbers, made once each: a rebuild shows them again without new strings
    private static readonly List<string> s_astrFrameNumbers = [];

    private static string FrameNumberText(int _nFrame)
    {
        while (s_astrFrameNumbers.Count < _nFrame)
            s_astrFrameNumbers.Add((s_astrFrameNumbers.Count + 1).ToString(CultureInfo.InvariantCulture));
        return s_astrFrameNumbers[_nFrame - 1];
    }

    private static string FrameButtonName(int _nFrame) =>
        string.Create(CultureInfo.InvariantCulture, $"FrameButton{_nFrame}");

    /// <summary>Destroys every button of the strip.</summary>
    private static void FrameButtonsClear()
    {
        foreach (var node in ms_stlObjButtonFrames)
            if (node is { IsDestroyed: false, World: { } w })
                w.DestroyImmediate(node);
        ms_stlObjButtonFrames.Clear();
    }

    /// <summary>A copy of the template, moved along x by <paramref name="_nPos"/>, under the strip.</summary>
    public static void FrameButtonAdd(string _strName, int _nFrame, int _nPos, float _fAlpha)
    {
        if (ms_objButtonFrame is not { IsDestroyed: false } template || template.Parent is not { IsDestroyed: false } strip)
            return;
        var node = Node.Instantiate(template, strip);
        node.Name = _strName;
        if (node.GetComponent<RectTransform>() is { } rt && template.GetComponent<RectTransform>() is { } from)
            rt.AnchoredPosition = from.AnchoredPosition + new Vector2(_nPos, 0);
        else
            node.LocalPosition = template.LocalPosition + new Vector3(_nPos, 0, 0);
        if (node.GetComponent<UiButton>() is { } button)
            button.OnClick += () => FrameButtonClick(_nFrame);
        FrameButtonShow(node, _nFrame, _fAlpha);
        node.SetActive(true);
        ms_stlObjButtonFrames.Add(node);
    }

    /// <summary>Opacity and label of one button: its number, or "+" for the new-frame slot.</summary>
    private static void FrameButtonShow(Node _button, int _nFrame, float _fAlpha)
    {
        if (_button.GetComponent<UiImage>() is { } image && image.Color.A != _fAlpha)
            image.Color = image.Color with { A = _fAlpha };
        if (_button.GetComponentInChildren<UiLabel>() is not { } label)
            return;
        var text = _nFrame > TimeTableCtrCount() ? "+" : FrameNumberText(_nFrame);
        if (label.Text != text)
            label.Text = text;
    }

    /// <summary>Not an edit: only the current step changes.</summary>
    public static void FrameButtonClick(int _nFrame)
    {
        TimeTableStepCurSet(_nFrame - 1);
        scene_update();
    }

    /// <summary>
    /// Shifts the strip's content as little as needed to keep the current frame's button inside the viewport
    /// (the content's parent), never past either end of the row.
    /// </summary>
    private static void FrameStripScroll(int _nCurrent)
    {
        if (ms_objButtonFrame is not { Parent: { } content } template
            || content.GetComponent<RectTransform>() is not { } contentRt
            || content.Parent?.GetComponent<RectTransform>() is not { } viewRt
            || template.GetComponent<RectTransform>() is not { } buttonRt)
            return;
        var view = viewRt.Size.X;
        var width = buttonRt.Size.X;
        var first = buttonRt.AnchoredPosition.X - buttonRt.Pivot.X * width;
        var left = first + FrameButtonSpacing * _nCurrent;
        var right = left + width;
        var end = first + FrameButtonSpacing * TimeTableCtrCount() + width;

        var offset = contentRt.AnchoredPosition.X;
        if (right + offset > view - first)
            offset = view - first - right;
        if (left + offset < first)
            offset = first - left;
        offset = Math.Clamp(offset, MathF.Min(0, view - first - end), 0);
        if (offset != contentRt.AnchoredPosition.X)
            contentRt.AnchoredPosition = contentRt.AnchoredPosition with { X = offset };
    }
}
