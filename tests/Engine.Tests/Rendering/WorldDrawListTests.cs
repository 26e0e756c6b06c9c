/*
 * Builds small node trees in a GameRuntime, lets WorldDrawList collect their sprites, and checks
 * which are drawn, in what order and at what cost in memory. Sprite makes a node with one
 * renderer, and Drawn turns a fresh list into node names, so an expected order reads as plain
 * strings. xUnit makes a new instance for each test, so no scene carries over through _runtime.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Rendering;

public class WorldDrawListTests
{
    readonly GameRuntime _runtime = new(new Log(new CapturingLogSink()));

    SpriteRenderer Sprite(Scene scene, string name, int order, Node? parent = null)
    {
        var node = new Node(name);
        var r = node.AddComponent<SpriteRenderer>();
        r.sortingOrder = order;
        if (parent != null) node.SetParent(parent);
        else scene.Add(node);
        return r;
    }

    string[] Drawn()
    {
        var list = new WorldDrawList();
        list.Build(_runtime);
        var names = new List<string>();
        foreach (var e in list.Entries) names.Add(e.Renderer.Node.Name);
        return names.ToArray();
    }

    [Fact]
    public void Orders_by_sorting_order_then_by_tree_order_across_scenes()
    {
        var a = _runtime.Scenes.CreateScene("A");
        var b = _runtime.Scenes.CreateScene("B");
        var root = Sprite(a, "root", 0).Node;
        Sprite(a, "child-front", 5, root);
        Sprite(a, "child", 0, root);
        Sprite(a, "back", -3);
        Sprite(b, "other-scene", 0);
        Sprite(a, "late-root", 0);
        // Forty equal orders in a row show up an unstable sort, which could leave just a few ties
        // in place by chance.
        for (int i = 0; i < 40; i++) Sprite(b, $"same{i:00}", 1);

        var drawn = Drawn();

        // Ties follow the tree, not creation: late-root was added after other-scene, yet scene A's
        // sprites come before B's.
        Assert.Equal(["back", "root", "child", "late-root", "other-scene"], drawn[..5]);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"same{i:00}"), drawn[5..45]);
        Assert.Equal("child-front", drawn[^1]);
    }

    [Fact]
    public void Leaves_out_inactive_subtrees_disabled_renderers_and_the_ui_layer()
    {
        var scene = _runtime.Scenes.CreateScene("A");
        var hidden = Sprite(scene, "hidden", 0).Node;
        Sprite(scene, "under-hidden", 0, hidden);
        hidden.SetActive(false);
        Sprite(scene, "disabled", 0).Enabled = false;
        var ui = Sprite(scene, "ui", 0).Node;
        ui.Layer = RenderLayers.UI;
        // The parent's layer does not pass down, so this child is drawn although its parent is
        // not.
        Sprite(scene, "world-under-ui", 0, ui);
        Sprite(scene, "shown", 0);

        Assert.Equal(["world-under-ui", "shown"], Drawn());
    }

    [Fact]
    public void A_steady_scene_builds_without_allocating()
    {
        var scene = _runtime.Scenes.CreateScene("A");
        for (int i = 0; i < 600; i++) Sprite(scene, $"s{i}", i % 7);
        var list = new WorldDrawList();
        // Builds ahead of the measurement let the list grow its storage, which the measured ones
        // must then reuse.
        list.Build(_runtime);
        list.Build(_runtime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) list.Build(_runtime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Rules out a list that allocates nothing because it found nothing.
        Assert.Equal(600, list.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Finds_renderers_wherever_they_are_added_moved_copied_or_removed()
    {
        var scene = _runtime.Scenes.CreateScene("A");
        var container = scene.CreateNode("Particles");
        var bare = new List<Node>();
        for (int i = 0; i < 50; i++)
        {
            var n = new Node($"p{i}");
            n.SetParent(container, worldPositionStays: false);
            bare.Add(n);
        }
        Assert.Equal(0, container.DrawingComponentsBelow);

        var moved = Sprite(scene, "moved", 0).Node;
        Sprite(scene, "moved-child", 1, moved);
        // Brings two renderers under the container in one move; p30's own makes three.
        moved.SetParent(bare[7]);
        var added = bare[30].AddComponent<SpriteRenderer>();
        Assert.Equal(3, container.DrawingComponentsBelow);
        Assert.Equal(["moved", "p30", "moved-child"], Drawn());

        var copy = _runtime.Instantiate(moved, bare[40]);
        Assert.Equal(5, container.DrawingComponentsBelow);
        // Only the copy's root gets the (Clone) suffix, so the two children, last because of their
        // order 1, read the same.
        Assert.Equal(["moved", "p30", "moved(Clone)", "moved-child", "moved-child"], Drawn());

        // Three ways out of the container: reparenting takes two off the five, destroying p30's
        // component one, and destroying the copy the last two.
        moved.SetParent(null);
        _runtime.Destroy(added);
        _runtime.DestroyImmediate(copy);
        Assert.Equal(0, container.DrawingComponentsBelow);
        // The count takes in the node's own renderer, so moved and its child make two.
        Assert.Equal(2, moved.DrawingComponentsBelow);
        Assert.Equal(["moved", "moved-child"], Drawn());
    }
}
