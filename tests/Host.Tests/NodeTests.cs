/*
 * Covers the node tree: finding nodes by name or path, copying a template into a world, and
 * turning local transforms into world ones and back. A search through the world passes over nodes
 * that are inactive, be it by their own flag or a parent's, while a search from a node still sees
 * them. The copying test changes the copy after it is made and then looks at the template, to show
 * that the two share no lists, arrays or meshes.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class NodeTests
{
    /// <summary>
    /// Has a field for each case a copy must tell apart: references into the copied tree, one to a
    /// node outside it, a list of nodes, and collections of plain values.
    /// </summary>
    private sealed class Holder : Component
    {
        public Node? Target;
        public Holder? Peer;
        public Node? Outside;
        public List<Node> Markers = [];
        public int[] Numbers = [1, 2];
        public List<int> Ids = [7];
    }

    [Fact]
    public void FindSeesOnlyActiveNodes()
    {
        var w = TestWorld.Create();
        var ui = w.CreateNode("Canvas");
        var menu = w.CreateNode("Menu", ui);
        var button = w.CreateNode("Button", menu);
        Assert.Same(button, w.Find("Canvas/Menu/Button"));
        Assert.Same(button, w.Find("Button"));
        // A path must name each level. Button sits below Menu, so this finds nothing, although the
        // bare name is found at any depth.
        Assert.Null(w.Find("Canvas/Button"));
        Assert.Null(w.Find(""));

        menu.SetActive(false);
        Assert.Null(w.Find("Canvas/Menu/Button"));
        Assert.Null(w.Find("Button"));
        Assert.Null(w.Find("Canvas/Menu"));
        Assert.Same(button, ui.FindChild("Menu/Button")); // the child search sees inactive ones
        // Only Menu was switched off. Button keeps its own flag, so it can be found again as soon
        // as Menu is back on.
        Assert.False(button.ActiveInHierarchy);
        Assert.True(button.ActiveSelf);

        menu.SetActive(true);
        Assert.Same(button, w.Find("Canvas/Menu/Button"));
        // Works at once: the searches below find nothing without a step in between.
        w.DestroyImmediate(menu);
        Assert.Null(w.Find("Button"));
        Assert.Null(ui.FindChild("Menu"));
    }

    [Fact]
    public void InstantiateMakesIndependentCopiesWithReferencesRepointed()
    {
        var w = TestWorld.Create();
        var outside = w.CreateNode("outside");
        // Made with new and not through the world, so the template belongs to no world, before and
        // after the copying.
        var template = new Node("Player");
        template.SetActive(false);
        var marker = new Node("Marker");
        template.AddChild(marker);
        marker.LocalPosition = new Vector3(1, 2, 3);
        var renderer = marker.AddComponent(new MeshRenderer { Mesh = Primitives.Disc(1) }) as MeshRenderer;
        // The collider is given no mesh; the raycast below shows that it uses the one of the
        // renderer on its node.
        marker.AddComponent(new MeshCollider());
        var holder = (Holder)template.AddComponent(new Holder());
        holder.Target = marker;
        holder.Peer = holder;
        holder.Outside = outside;
        holder.Markers.Add(marker);

        var copy = Node.Instantiate(template, world: w);
        copy.SetActive(true);
        var h2 = copy.GetComponent<Holder>()!;
        var m2 = copy.FindChild("Marker")!;
        Assert.NotSame(marker, m2);
        Assert.Same(m2, h2.Target);
        Assert.Same(h2, h2.Peer);
        Assert.Same(outside, h2.Outside);           // outside the copied tree: kept
        // Both the list and its entries are new: the copy has its own list, and the marker in it
        // is the copied one.
        Assert.Equal([m2], h2.Markers);
        Assert.NotSame(holder.Markers, h2.Markers);
        Assert.Equal([marker], holder.Markers);    // the template is untouched
        h2.Numbers[0] = 100;
        h2.Ids.Add(8);
        Assert.Equal([1, 2], holder.Numbers);      // plain-value collections are the copy's own
        Assert.Equal([7], holder.Ids);
        Assert.Equal([7, 8], h2.Ids);
        Assert.NotEqual(holder.InstanceId, h2.InstanceId);
        Assert.NotEqual(marker.InstanceId, m2.InstanceId);
        Assert.Equal(new Vector3(1, 2, 3), m2.LocalPosition);

        // each copy owns its mesh: refilling one leaves the template and other copies alone
        var r2 = m2.GetComponent<MeshRenderer>()!;
        Assert.NotSame(renderer!.Mesh, r2.Mesh);
        Assert.Equal(renderer.Mesh!.Vertices, r2.Mesh!.Vertices);
        // Refills the copy's mesh in place. The ray below goes down at x = z = 20, where the new
        // plane reaches but a disc of size 1 around the marker at (1, 2, 3) does not, so a hit
        // proves that the new shape is used.
        Primitives.Plane(50, 50, into: r2.Mesh);
        Assert.Equal(34, renderer.Mesh.VertexCount);
        // the copy's collider hits the copy's mesh
        Assert.True(Physics.Raycast(w, new Ray(new Vector3(20, 10, 20), -Vector3.UnitY), out var hit));
        Assert.Same(m2, hit.Node);
        Assert.Null(template.World);
    }

    [Fact]
    public void WorldTransformsComposeRotationAndScale()
    {
        var w = TestWorld.Create();
        var parent = w.CreateNode("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = w.CreateNode("c", parent);
        // Scale first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), turns to (2, 0,
        // 0) and moves to (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        // +90° about y turns +z toward +x
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f, child.Position.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Forward) < 1e-4f);
        // Setting the world position runs the same steps backwards: less the parent's position it
        // is (0, 0, -4), turned back (4, 0, 0), and divided by the scale (2, 0, 0).
        child.Position = new Vector3(10, 0, -4);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.LocalPosition) < 1e-4f, child.LocalPosition.ToString());
        // The target is straight along +z in world space, so the child's own rotation has to
        // cancel the parent's 90 degrees.
        child.LookAt(new Vector3(10, 0, 10));
        Assert.True(Vector3.Distance(Vector3.UnitZ, child.Forward) < 1e-4f);
    }
}
