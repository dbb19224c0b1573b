using System.Numerics;
using Host.UI;

namespace Host.Tests;

/// <summary>Input set by the test before each frame.</summary>
internal sealed class UIManualInput : IInputDevice
{
    public Vector2 Mouse;
    public bool Button;
    public float Scroll;
    public string Chars = "";
    public readonly List<Key> KeysDown = [];

    public void Poll(Input input, Screen screen, Time time)
    {
        input.BeginFrame();
        input.SetMousePosition(Mouse);
        input.SetMouseButton(0, Button);
        if (Scroll != 0)
            input.AddScroll(Scroll);
        input.AddChars(Chars);
        foreach (var k in KeysDown)
            input.SetKey(k, false, wentDown: true);
        Scroll = 0;
        Chars = "";
        KeysDown.Clear();
    }
}

/// <summary>A headless world with a canvas and an event system, driven by <see cref="UIManualInput"/>.</summary>
internal sealed class UITestKit
{
    public readonly UIManualInput Input = new();
    public readonly World World;
    public readonly Canvas Canvas;
    public readonly UiEventSystem Events;

    public UITestKit(int width = 800, int height = 600, float dt = 0.05f)
    {
        World = TestWorld.Create(dt, width, height, Input);
        var root = World.CreateNode("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        Events = root.AddComponent<UiEventSystem>();
    }

    /// <summary>A node with a rect transform at a fixed place (bottom-left anchored) under <paramref name="parent"/>.</summary>
    /// <summary>A 300 × 40 text field at the canvas origin: a clickable image with its text label.</summary>
    public UiTextInput TextField(string name)
    {
        var field = Box(Canvas.Node, name, 0, 0, 300, 40);
        field.AddComponent<UiImage>();
        var input = field.AddComponent<UiTextInput>();
        input.TextComponent = Box(field, "Text", 0, 0, 300, 40).AddComponent<UiLabel>();
        return input;
    }

    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return n;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step();
    }

    /// <summary>Moves the pointer, presses, releases: one frame each.</summary>
    public void Click(Vector2 p)
    {
        Input.Mouse = p;
        Step();
        Input.Button = true;
        Step();
        Input.Button = false;
        Step();
    }
}
