/*
 * Checks pictures drawn from memory: how a UiImage passes its Image and a version number to the
 * draw list, and when UiPictures reports an Image as released. An Image counts as in use while
 * some node shows it, so copies of a node matter. A second class checks the order of sibling
 * nodes.
 */
using Host.UI;

namespace Host.Tests;

public class UIPictureTests
{
    private static Image Picture(Color _c)
    {
        var img = new Image(4, 4);
        img.Fill(_c);
        return img;
    }

    /// <summary>
    /// Taking the released pictures also clears them, so each call returns only those released
    /// since the last one.
    /// </summary>
    private static List<Image> Released()
    {
        var list = new List<Image>();
        UiPictures.TakeReleased(list);
        return list;
    }

    [Fact]
    public void APictureIsDrawnFromMemoryAndRisesItsVersionWhenChanged()
    {
        var kit = new UITestKit();
        var image = UITestKit.Box(kit.Canvas.Node, "Shot", 10, 10, 64, 64).AddComponent<UiImage>();
        var a = Picture(Color.White);
        image.Picture = a;
        var list = new UiDrawList();
        kit.Canvas.BuildDrawList(list);
        var item = list.Items.ToArray().Single(i => i.Kind == UiDrawKind.Picture);
        Assert.Same(a, item.Picture);
        var version = item.PictureVersion;
        // The Image object stays the same when its pixels change, so the higher version is what
        // tells a reader of the list about it.
        image.PictureChanged();
        kit.Canvas.BuildDrawList(list);
        Assert.True(list.Items.ToArray().Single(i => i.Kind == UiDrawKind.Picture).PictureVersion > version);
    }

    [Fact]
    public void APictureIsReleasedWhenReplacedOrWhenItsLastNodeGoesAndNotBefore()
    {
        var kit = new UITestKit();
        // The released pictures are kept in static state, so leftovers of earlier tests are taken
        // out first.
        Released();
        var node = UITestKit.Box(kit.Canvas.Node, "Shot", 10, 10, 64, 64);
        var image = node.AddComponent<UiImage>();
        Image a = Picture(Color.White), b = Picture(Color.Black);
        image.Picture = a;
        // a copy of the node shows the same picture: replacing it on the first keeps it in use
        var copy = Node.Instantiate(node, kit.Canvas.Node);
        image.Picture = b;
        Assert.Empty(Released());
        Assert.True(UiPictures.IsInUse(a));
        // The copy was the last to show this picture, so it is released only now.
        copy.GetComponent<UiImage>()!.Picture = null;
        Assert.Equal([a], Released());
        Assert.False(UiPictures.IsInUse(a));
        // the node goes: its picture is released
        kit.World.Destroy(node);
        kit.Step();
        Assert.Equal([b], Released());
        Assert.False(UiPictures.IsInUse(b));
    }
}

/// <summary>
/// Checks that SetSiblingIndex moves a node among its parent's children, where an index past the
/// end, such as 9 among three, means the last place.
/// </summary>
public class NodeSiblingTests
{
    [Theory]
    [InlineData(0, "C A B")]
    [InlineData(1, "A C B")]
    [InlineData(9, "A B C")]
    public void ANodeMovesAmongItsSiblings(int _nIndex, string _strOrder)
    {
        var parent = new Node("P");
        foreach (var name in new[] { "A", "B", "C" })
            new Node(name).SetParent(parent, false);
        parent.FindChild("C")!.SetSiblingIndex(_nIndex);
        Assert.Equal(_strOrder, string.Join(" ", parent.Children.Select(c => c.Name)));
    }
}
