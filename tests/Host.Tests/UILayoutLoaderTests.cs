/*
 * Checks that LayoutLoader turns JSON into a node tree under a given parent, with components set
 * up and events bound to handlers from a UiHandlerRegistry. Handlers are registered by name before
 * loading, since a name that is not known makes the load fail. Layouts come from a string through
 * Load or from a file through LoadFile, which can use what ReadAhead has already read. Failures
 * come as a LayoutException whose message points to the place, and the parent gets no nodes.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

public class UILayoutLoaderTests
{
    /// <summary>
    /// A layout with the cases the loader must handle: a stretched and an anchored rectangle, a
    /// handler given as an object with an argument and one given as a bare name, a checkmark that
    /// names a child listed after the component, and an inactive element. Other tests reuse it, so
    /// changed names or numbers here must be followed there.
    /// </summary>
    private const string Good = """
        {
          "name": "Panel",
          "rect": { "stretch": [10, 0, 10, 0] },
          "components": [ { "type": "UiImage", "color": "#20202080" } ],
          "children": [
            { "name": "OK", "rect": { "anchor": [0, 0], "pivot": [0, 0], "pos": [20, 30], "size": [100, 40] },
              "components": [
                { "type": "UiImage" },
                { "type": "UiButton", "onClick": { "handler": "Post", "arg": "OkPressed" } }
              ],
              "children": [ { "name": "Caption", "rect": { "stretch": [0, 0, 0, 0] },
                              "components": [ { "type": "UiLabel", "text": "<b>OK</b>", "richText": true,
                                                "alignment": "MiddleCenter", "fontSize": 20 } ] } ] },
            { "name": "Sound", "rect": { "anchor": [0, 0], "pivot": [0, 0], "pos": [200, 30], "size": [40, 40] },
              "components": [ { "type": "UiImage" }, { "type": "UiSwitch", "checkmark": "Knob", "onValueChanged": "Toggled" } ],
              "children": [ { "name": "Knob", "components": [ { "type": "UiImage", "color": "#00ff00" } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "UiView" } ] }
          ]
        }
        """;

    [Fact]
    public void A_good_layout_builds_the_tree_and_binds_handlers()
    {
        var kit = new UITestKit();
        var log = new List<string>();
        // The type argument is what the handler takes. "Post" gets the fixed "arg" text from the
        // layout, while "Toggled" gets the new state of the switch.
        var handlers = new UiHandlerRegistry()
            .Add<string>("Post", log.Add)
            .Add<bool>("Toggled", on => log.Add("sound " + on));

        var root = LayoutLoader.Load(Good, kit.Canvas.Node, handlers, "test.json");

        Assert.Same(root, kit.World.Find("Canvas/Panel"));
        // A search by path from the world passes over inactive nodes, while FindChild on the
        // parent finds them. The element is therefore built, only not active.
        Assert.Null(kit.World.Find("Canvas/Panel/Hidden"));
        Assert.NotNull(root.FindChild("Hidden")!.GetComponent<UiView>());
        // The canvas is 800 by 600, and insets of 10 on the left and right leave a width of 780.
        // The button at 20 inside this panel then starts at 10 + 20 = 30 on the screen.
        Assert.Equal(new UiRect(10, 0, 780, 600), root.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new UiRect(30, 30, 100, 40), kit.World.Find("Canvas/Panel/OK")!.GetComponent<RectTransform>()!.GetScreenRect());
        var caption = kit.World.Find("Canvas/Panel/OK/Caption")!.GetComponent<UiLabel>()!;
        Assert.True(caption.Runs[0].Bold);
        Assert.Equal(TextAnchor.MiddleCenter, caption.Alignment);

        // an off switch hides its mark from the start, though the mark is bound after the switch wakes
        Assert.False(kit.World.Find("Canvas/Panel/Sound/Knob")!.GetComponent<UiImage>()!.Enabled);
        // The first click is inside the button, which spans 30 to 130. The second is on the left
        // edge of the switch, at 10 + 200 = 210, and the edge counts as inside.
        kit.Click(new Vector2(50, 50));
        kit.Click(new Vector2(210, 40));
        Assert.Equal(["OkPressed", "sound True"], log);
        Assert.True(kit.World.Find("Canvas/Panel/Sound/Knob")!.GetComponent<UiImage>()!.Enabled);
    }

    [Fact]
    public void Files_read_ahead_build_as_loaded_ones_and_a_broken_one_fails_when_it_is_loaded()
    {
        var dir = Directory.CreateTempSubdirectory("plx-layouts").FullName;
        try
        {
            string good = Path.Combine(dir, "good.layout"), broken = Path.Combine(dir, "broken.layout"), gone = Path.Combine(dir, "gone.layout");
            File.WriteAllText(good, Good);
            File.WriteAllText(broken, "{ \"name\": \"A\",\n \"rect\": { \"pos\": [1, 2 }\n}");
            // Reading ahead does not throw for the malformed file or for the one that was never
            // written. Each error waits until LoadFile asks for that path.
            LayoutLoader.ReadAhead([good, broken, gone]);
            var kit = new UITestKit();
            var handlers = new UiHandlerRegistry().Add<string>("Post", _ => { }).Add<bool>("Toggled", _ => { });

            Assert.Same(LayoutLoader.LoadFile(good, kit.Canvas.Node, handlers), kit.World.Find("Canvas/Panel"));
            Assert.NotNull(kit.World.Find("Canvas/Panel/OK/Caption"));
            // The message starts with the path given to LoadFile, and the line is counted within
            // the file: the array left open is on its second line.
            Assert.Contains(broken + ": line 2: malformed JSON", Assert.Throws<LayoutException>(() => LayoutLoader.LoadFile(broken, kit.Canvas.Node, handlers)).Message);
            Assert.Contains(gone + ": cannot read the layout", Assert.Throws<LayoutException>(() => LayoutLoader.LoadFile(gone, kit.Canvas.Node, handlers)).Message);
            // each read ahead is taken once: the next load reads the file as it is now
            File.WriteAllText(good, "{ \"name\": \"Changed\" }");
            // The new name tells this element from the "Panel" of the first load, which is still
            // under the canvas.
            var again = LayoutLoader.LoadFile(good, kit.Canvas.Node, handlers);
            Assert.Equal("Changed", again.Name);
            Assert.Same(again, kit.World.Find("Canvas/Changed"));
        }
        finally
        {
            // This runs even when an assertion fails, and true removes the files in the folder
            // with it.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The expected text is only a part of the message, so a case can check as much as it needs. In
    /// the second case the fault sits in the child B on the third line, and both the path and the
    /// line must say so. "Toggled" is refused for a button because it takes a Boolean, which a
    /// click does not supply.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "UiButton", "onClick": "Nope" } ] }""", "layout.json: Canvas/A:UiButton: 'OnClick': unknown handler 'Nope' (line 1)")]
    [InlineData("{ \"name\": \"A\",\n  \"children\": [ { \"name\": \"B\",\n    \"components\": [ { \"type\": \"Gizmo\" } ] } ] }", "layout.json: Canvas/A/B: unknown component 'Gizmo' (line 3)")]
    [InlineData("""{ "name": "A", "components": [ { "type": "UiLabel", "colour": "#fff" } ] }""", "layout.json: Canvas/A:UiLabel: unknown property 'colour' (line 1)")]
    [InlineData("""{ "name": "A", "components": [ { "type": "UiLabel", "color": "red" } ] }""", "must be a colour")]
    [InlineData("""{ "name": "A", "components": [ { "type": "UiSwitch", "checkmark": "Missing" } ] }""", "'checkmark': no element 'Missing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "UiButton", "onClick": "Toggled" } ] }""", "'Toggled' (takes Boolean) does not fit")]
    [InlineData("{ \"name\": \"A\",\n \"rect\": { \"pos\": [1, 2 }\n}", "layout.json: line 2: malformed JSON")]
    [InlineData("""{ "nam": "A" }""", "the element has no \"name\"")]
    public void Bad_layouts_fail_naming_file_element_and_line_and_leave_the_world_alone(string json, string expected)
    {
        var kit = new UITestKit();
        var handlers = new UiHandlerRegistry().Add<bool>("Toggled", _ => { });
        var e = Assert.Throws<LayoutException>(() => LayoutLoader.Load(json, kit.Canvas.Node, handlers, "layout.json"));
        Assert.Contains(expected, e.Message);
        // Even when the fault lies in a child or in a binding, no half-built tree may stay under
        // the canvas.
        Assert.Empty(kit.Canvas.Node.Children);
    }
}
