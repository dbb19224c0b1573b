/*
 * Exercises the recycling list, named views and the radial layout in a headless world, where input
 * set on the kit takes effect at the next Step. The list tests share ListOf, which builds a 300 px
 * high list over a Rows source that logs each fill, so they can check both what is shown and how
 * much work was done. The view test steps through fades frame by frame, while the radial test
 * calls Apply directly and needs no frame.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

public class UIWidgetTests
{
    /// <summary>
    /// Count can be changed during a test to shrink the data, but the list learns of it only
    /// through Reload. Filled records row indexes in call order, repeats included, so clear it
    /// before measuring a single action.
    /// </summary>
    private sealed class Rows(int count, Func<int, float> height) : IListDataSource
    {
        public int Count = count;
        public readonly List<int> Filled = [];
        public int GetRowCount() => Count;
        public float GetRowHeight(int index) => height(index);
        public void FillRow(Node view, int index)
        {
            Filled.Add(index);
            view.GetComponentInChildren<UiLabel>()!.Text = "row " + index;
        }
    }

    /// <summary>
    /// Rows are 100 px high unless a height function is given, so three fill the view. The step at
    /// the end runs a frame, so callers get a list that has already filled its first rows.
    /// </summary>
    private static (UITestKit Kit, RecyclingList List, Rows Rows) ListOf(int count, Func<int, float>? height = null)
    {
        var kit = new UITestKit();
        var node = UITestKit.Box(kit.Canvas.Node, "List", 0, 0, 400, 300);
        var template = UITestKit.Box(node, "Row", 0, 0, 400, 100);
        template.AddComponent<UiLabel>();
        var list = node.AddComponent<RecyclingList>();
        list.Template = template;
        list.Margin = 0;
        var rows = new Rows(count, height ?? (_ => 100));
        list.DataSource = rows;
        kit.Step();
        return (kit, list, rows);
    }

    /// <summary>
    /// Sorted, so the tests don't depend on the order in which the list keeps its views.
    /// </summary>
    private static int[] Shown(RecyclingList list) => list.ShownRows.Select(r => r.Index).Order().ToArray();

    [Fact]
    public void Recycling_list_refills_the_views_in_sight_in_place()
    {
        var (_, list, rows) = ListOf(10);
        var views = list.ShownRows.ToArray();
        rows.Filled.Clear();
        list.RefillShown();
        // The same rows must sit in the same views as before: a refill changes content without
        // swapping or hiding a view.
        Assert.Equal(views, list.ShownRows.ToArray());
        Assert.Equal([0, 1, 2], rows.Filled.Order());
        Assert.All(views, v => Assert.True(v.View.ActiveSelf));
    }

    [Fact]
    public void Recycling_list_asks_only_for_visible_rows_and_reuses_views()
    {
        var (kit, list, rows) = ListOf(1000);
        Assert.Equal([0, 1, 2], rows.Filled);

        // drag up by 150 px: rows 1..4 are in sight
        kit.Input.Mouse = new Vector2(200, 150);
        // Press and move need separate frames: the first sets where the drag begins, the second
        // supplies the 150 px.
        kit.Input.Button = true;
        kit.Step();
        kit.Input.Mouse = new Vector2(200, 300);
        kit.Step();
        kit.Input.Button = false;
        kit.Step();
        Assert.Equal(150, list.ScrollPosition);
        Assert.Equal([1, 2, 3, 4], Shown(list));
        // The window now covers 150 to 450 px. Rows 1 and 2 were already filled, so only 3 and 4
        // are asked for.
        Assert.Equal([0, 1, 2, 3, 4], rows.Filled);

        list.ScrollTo(500);
        // ScrollTo takes a row index, not pixels, and brings that row to the top.
        Assert.Equal([500, 501, 502], Shown(list));
        // views are reused: at most one more than the first screen needed (a row partly in sight at each end)
        var allViews = list.Node.Children.Count(c => c.Name == "Row") - 1;
        // The template is itself a child named "Row", hence the minus one. Rows 1 to 4 needed four
        // views, and the jump to row 500 must not add more.
        Assert.True(allViews <= 4, $"{allViews} views");
        Assert.Equal("row 500", list.ShownRows.First(r => r.Index == 500).View.GetComponent<UiLabel>()!.Text);
        // Screen y grows upward, so the top row of a 300 px list starts at 300 - 100 = 200.
        Assert.Equal(new UiRect(0, 200, 400, 100), list.ShownRows.First(r => r.Index == 500).View.GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void Recycling_list_wheel_clamps_and_pull_past_the_end_springs_back()
    {
        var (kit, list, rows) = ListOf(5, i => i == 0 ? 250 : 50); // content 450, view 300
        var positions = new List<float>();
        list.OnValueChanged += p => positions.Add(p.Y);

        kit.Input.Mouse = new Vector2(200, 150);
        kit.Input.Scroll = -10; // toward the end, far too much
        kit.Step();
        // Content of 250 + 4 × 50 = 450 px in a 300 px view leaves 150 px to scroll, and the wheel
        // stops there.
        Assert.Equal(150, list.ScrollPosition);
        // The reported Y is 0 at the end of the content and goes negative beyond it.
        Assert.Equal(0, positions[^1]);

        kit.Input.Button = true;
        kit.Step();
        kit.Input.Mouse = new Vector2(200, 250);
        kit.Step();
        // A held drag may pass the limit: 150 + 100 = 250. Only after the release does the list
        // return to 150, here within 30 steps or 1.5 s.
        Assert.Equal(250, list.ScrollPosition);
        Assert.True(positions[^1] < 0);
        kit.Input.Button = false;
        kit.Step(30);
        Assert.Equal(150, list.ScrollPosition);

        rows.Count = 1;
        list.Reload(keepPosition: true);
        // The one remaining row is 250 px high, less than the view, so there is nothing to scroll
        // and the kept position falls back to 0.
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal([0], Shown(list));
    }

    [Fact]
    public void Views_show_and_hide_by_name_with_an_animation()
    {
        var kit = new UITestKit(dt: 0.05f);
        var menu = UITestKit.Box(kit.Canvas.Node, "circularmenu", 0, 0, 100, 100);
        menu.AddComponent<UiImage>();
        menu.AddComponent<UiView>();
        // Show must also find and reactivate a view whose node is inactive, not just one that has
        // been faded out.
        menu.SetActive(false);
        Assert.False(UiManager.IsVisible("Main", "circularmenu"));
        Assert.False(UiManager.Show("Main", "nothing"));

        Assert.True(UiManager.Show("Main", "circularmenu"));
        Assert.NotNull(kit.World.Find("Canvas/circularmenu"));
        var list = new UiDrawList();
        kit.Step();
        kit.Canvas.BuildDrawList(list);
        var midAlpha = list[0].Color.A;
        Assert.InRange(midAlpha, 0.01f, 0.99f);
        kit.Step(4);
        kit.Canvas.BuildDrawList(list);
        Assert.Equal(1f, list[0].Color.A);
        Assert.Equal(new UiRect(0, 0, 100, 100), list[0].Rect);

        UiManager.Hide("Main", "circularmenu");
        // The view counts as hidden as soon as Hide is called, but its node stays active until the
        // fade ends, within 4 steps or 0.2 s.
        Assert.False(UiManager.IsVisible("Main", "circularmenu"));
        Assert.False(kit.Events.IsPointerOverUi(new Vector2(50, 50))); // fading out: pointers pass
        Assert.NotNull(kit.World.Find("Canvas/circularmenu"));
        kit.Step(4);
        Assert.Null(kit.World.Find("Canvas/circularmenu"));
    }

    /// <summary>
    /// The range is divided by the number of children, not by the gaps between them: 180° over two
    /// children gives steps of 90°, so from 90° they land at 90° and 180°. With equal limits the
    /// step is zero and the children coincide. The distance of 100 comes from RadialLayout, as the
    /// test sets none.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 0f, 4, new[] { 100f, 0f, 0f, 100f, -100f, 0f, 0f, -100f })]
    [InlineData(0f, 180f, 90f, 2, new[] { 0f, 100f, -100f, 0f })]
    [InlineData(360f, 360f, 0f, 3, new[] { 100f, 0f, 100f, 0f, 100f, 0f })]
    public void Radial_layout_places_children_on_the_circle(float min, float max, float start, int n, float[] expected)
    {
        var kit = new UITestKit();
        var ring = UITestKit.Box(kit.Canvas.Node, "Ring", 0, 0, 10, 10);
        var layout = ring.AddComponent<RadialLayout>();
        layout.MinAngle = min;
        layout.MaxAngle = max;
        layout.StartAngle = start;
        for (var i = 0; i < n; i++)
            UITestKit.Box(ring, "Slot" + i, 0, 0, 10, 10);
        // An inactive child must not count: with four slots it would shrink the step from 90° to
        // 72°.
        UITestKit.Box(ring, "Off", 0, 0, 10, 10).SetActive(false);
        layout.Apply();
        for (var i = 0; i < n; i++)
        {
            var p = ring.Children[i].GetComponent<RectTransform>()!.AnchoredPosition;
            Assert.Equal(expected[2 * i], p.X, 3);
            Assert.Equal(expected[2 * i + 1], p.Y, 3);
        }
    }
}
