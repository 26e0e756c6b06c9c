/*
 * Checks what Runtime.Instantiate copies and how the copy comes alive. Template builds a node tree
 * outside any scene, with a Links component whose fields point both into the tree and out of it;
 * most tests clone that tree and compare references, transforms or wake-up counts. The last test
 * clones a node that is already running, and the copied journal list shows which calls reached the
 * copy.
 */
using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

public class InstantiateTests
{
    sealed class Links : Component
    {
        public Node? self;
        public Node? child;
        public Node? outside;
        public Links? sibling;
        public Node[] array = [];
        public List<Node> list = new();
        public Vector3 offset;
        public string label = "";
        public int awakes;
        public bool cloned;

        protected internal override void Awake() => awakes++;

        protected internal override void OnCloned() => cloned = true;
    }

    /// <summary>
    /// The root never joins a scene, so its components do not wake. Children keep the order of
    /// their SetParent calls: model is index 0 and hidden is index 1, which the tests rely on.
    /// </summary>
    static (Node Root, Links Links, Node Child, Node Outside) Template(SceneWorld w)
    {
        var outside = w.Scene.CreateNode("outside");
        var root = new Node("Fish") { Tag = "Player", Layer = 3, LocalPosition = new Vector3(1f, 2f, 0f) };
        var child = new Node("model");
        child.SetParent(root);
        var hidden = new Node("hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        var links = root.AddComponent<Links>();
        var childLinks = child.AddComponent<Links>();
        links.self = root;
        links.child = child;
        links.outside = outside;
        links.sibling = childLinks;
        // Mixes an inner and an outer node, so remapping has to be decided per element: child
        // becomes the copy's child, outside stays.
        links.array = [child, outside];
        links.list = [child, outside];
        links.offset = new Vector3(0f, 1f, 0f);
        links.label = "fish";
        return (root, links, child, outside);
    }

    [Fact]
    public void Copy_is_named_with_the_clone_suffix_and_keeps_tag_layer_transform_and_activity()
    {
        var w = new SceneWorld();
        var (root, _, _, _) = Template(w);
        var copy = w.Runtime.Instantiate(root);
        Assert.Equal("Fish(Clone)", copy.Name);
        Assert.Equal(7, copy.Name.Length - root.Name.Length);
        Assert.Equal(["model", "hidden"], copy.Children.Select(c => c.Name));
        Assert.Equal(("Player", 3, new Vector3(1f, 2f, 0f)), (copy.Tag, copy.Layer, copy.LocalPosition));
        Assert.False(copy.GetChild(1).ActiveSelf);
        // Without a parent the copy becomes a root of the world's scene, although the template is
        // in none.
        Assert.Contains(copy, w.Scene.RootNodes);
        Assert.Same(w.Scene, copy.GetChild(0).Scene);
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copy_and_outside_ones_stay()
    {
        var w = new SceneWorld();
        var (root, links, child, outside) = Template(w);
        var copy = w.Runtime.Instantiate(root);
        var c = copy.GetComponent<Links>()!;
        Assert.NotSame(links, c);
        Assert.Same(copy, c.self);
        Assert.Same(copy.GetChild(0), c.child);
        Assert.Same(copy.GetChild(0).GetComponent<Links>(), c.sibling);
        Assert.Same(outside, c.outside);
        Assert.Equal([copy.GetChild(0), outside], c.array);
        Assert.Equal([copy.GetChild(0), outside], c.list);
        Assert.NotSame(links.list, c.list);
        Assert.Equal((new Vector3(0f, 1f, 0f), "fish"), (c.offset, c.label));
        Assert.Same(child, links.child); // the original is untouched
        Assert.Equal([child, outside], links.array);
    }

    [Fact]
    public void A_copy_wakes_on_its_own_after_on_cloned_and_a_template_never_runs()
    {
        var w = new SceneWorld();
        var (root, links, _, _) = Template(w);
        var copy = w.Runtime.Instantiate(root);
        var c = copy.GetComponent<Links>()!;
        Assert.Equal(0, links.awakes);
        // No frame has run, so Awake happened inside Instantiate. The template's counter is 0, so
        // this 1 is the copy's own wake-up.
        Assert.Equal(1, c.awakes);
        Assert.True(c.cloned);
        Assert.False(links.cloned);
    }

    [Fact]
    public void With_a_parent_the_copy_is_placed_in_the_parents_local_space()
    {
        var w = new SceneWorld();
        var (root, _, _, _) = Template(w);
        var anchor = w.Scene.CreateNode("anchor");
        anchor.LocalPosition = new Vector3(10f, 0f, 0f);
        var copy = w.Runtime.Instantiate(root, anchor);
        Assert.Same(anchor, copy.Parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.LocalPosition);
        // The local position is kept and the anchor's is added: 10 + 1 = 11 on x.
        Assert.Equal(new Vector3(11f, 2f, 0f), copy.Position);
    }

    [Fact]
    public void Copying_a_live_node_gives_an_independent_live_copy()
    {
        var w = new SceneWorld();
        var live = w.Scene.CreateNode("enemy");
        var r = w.Recorder(live, "orig");
        w.Frames();
        // The copy's list starts with the lines present at cloning, so the journal is emptied
        // first; otherwise the copy would begin with the original's first frame.
        w.Take();
        var copy = w.Runtime.Instantiate(live);
        var cr = copy.GetComponent<Recorder>()!;
        Assert.NotSame(r.Journal, cr.Journal); // lists are copied, never shared
        Assert.Equal(["orig.Awake", "orig.OnEnable"], cr.Journal);
        w.Frames();
        Assert.Equal(["orig.Awake", "orig.OnEnable", "orig.Start", "orig.FixedUpdate", "orig.Update", "orig.LateUpdate"], cr.Journal);
        // The original ran Start in its first frame, so just the frame hooks remain. Two frames
        // make 0.033 s, past the 0.02 s fixed step, hence the FixedUpdate.
        Assert.Equal(["orig.FixedUpdate", "orig.Update", "orig.LateUpdate"], w.Take());
        w.Runtime.DestroyImmediate(copy);
        Assert.False(live.IsDestroyed);
        Assert.True(r.IsActiveAndEnabled);
    }
}
