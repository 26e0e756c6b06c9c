/*
 * Checks that copies stamped from a CloneRecipe match what NodeCloner.Clone makes of the same
 * tree. Template builds a tree whose components link to nodes and components inside and outside
 * it, and Describe flattens a tree to text so two trees can be compared in one assertion. Since
 * that text holds only names and values, separate reference checks prove where each link points. A
 * second, smaller tree covers node references held in a list.
 */
using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

public class CloneRecipeTests
{
    sealed class Parts : Component
    {
        public Node? self;
        public Node? grandchild;
        public Node? outside;
        public Parts? other;
        public Vector3 offset;
        public string label = "";
        public int clones;

        /// <summary>
        /// Counts on the instance that receives the call, so the count shows in Describe and a copy
        /// must get as many calls as a plain clone.
        /// </summary>
        protected internal override void OnCloned() => clones++;
    }

    sealed class Frames : Component
    {
        public List<Node> frames = new();
    }

    /// <summary>A root with two children, a grandchild, links inside and outside the tree and a switched-off child.</summary>
    static (Node Root, Node Outside) Template(SceneWorld w)
    {
        var outside = w.Scene.CreateNode("outside");
        var root = new Node("Unit") { Tag = "Water", Layer = 2, LocalPosition = new Vector3(1f, 2f, 3f), LocalScale = new Vector3(2f, 2f, 1f) };
        var look = new Node("look") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) };
        // Attached before stone, so look is child 0 and stone child 1; the tests index children by
        // this order.
        look.SetParent(root, worldPositionStays: false);
        var glint = new Node("glint");
        glint.SetParent(look, worldPositionStays: false);
        var stone = new Node("stone");
        stone.SetParent(root, worldPositionStays: false);
        stone.SetActive(false);
        var rootParts = root.AddComponent<Parts>();
        var lookParts = look.AddComponent<Parts>();
        rootParts.self = root;
        rootParts.grandchild = glint;
        rootParts.outside = outside;
        rootParts.other = lookParts;
        rootParts.offset = new Vector3(0f, 1f, 0f);
        rootParts.label = "unit";
        // Closes a cycle between the two components, so a copy has to link back to its own root
        // component.
        lookParts.other = rootParts;
        return (root, outside);
    }

    /// <summary>
    /// Recurses through children only and prints links as names, so the cycle between components
    /// cannot make it loop.
    /// </summary>
    static string Describe(Node node)
    {
        var parts = node.GetComponents<Parts>().Select(p =>
            $"{p.self?.Name}/{p.grandchild?.Name}/{p.outside?.Name}/{p.other?.Node.Name}/{p.offset}/{p.label}/{p.clones}");
        return $"{node.Name} {node.Tag} {node.Layer} {node.LocalPosition} {node.LocalRotation} {node.LocalScale} {node.ActiveSelf} [{string.Join(", ", parts)}] ({string.Join(", ", node.Children.Select(Describe))})";
    }

    [Fact]
    public void Copies_are_what_a_clone_makes_with_their_own_links()
    {
        var (root, outside) = Template(new SceneWorld());
        var recipe = new CloneRecipe(root);
        var clone = NodeCloner.Clone(root);
        var copies = Enumerable.Range(0, 3).Select(_ => recipe.Copy()).ToList();

        foreach (var copy in copies)
        {
            Assert.Equal(Describe(clone), Describe(copy));
            Assert.Null(copy.Scene);
            var parts = copy.GetComponent<Parts>()!;
            Assert.Same(copy, parts.self);
            Assert.Same(copy.GetChild(0).GetChild(0), parts.grandchild);
            // A link that leaves the tree keeps its target instead of being copied.
            Assert.Same(outside, parts.outside);
            Assert.Same(copy.GetChild(0).GetComponent<Parts>(), parts.other);
            Assert.Same(parts, parts.other!.other);
            Assert.Null(copy.GetChild(1).GetComponent<Parts>());
        }
        Assert.Equal(3, copies.Distinct().Count());
        // Cloning and copying must leave the template as it was: no callback counted, self link
        // unchanged.
        Assert.Equal(0, root.GetComponent<Parts>()!.clones);
        Assert.Same(root, root.GetComponent<Parts>()!.self);
    }

    [Fact]
    public void A_tree_with_lists_gives_every_copy_its_own()
    {
        var root = new Node("Animated");
        var frame = new Node("frame");
        frame.SetParent(root, worldPositionStays: false);
        root.AddComponent<Frames>().frames.Add(frame);
        var recipe = new CloneRecipe(root);

        var a = recipe.Copy();
        var b = recipe.Copy();

        Assert.Equal("Animated(Clone)", a.Name);
        // Assert.Single returns the sole element, so this checks both the list's length and that
        // its entry is this copy's own child.
        Assert.Same(a.GetChild(0), Assert.Single(a.GetComponent<Frames>()!.frames));
        Assert.Same(b.GetChild(0), Assert.Single(b.GetComponent<Frames>()!.frames));
        Assert.NotSame(a.GetComponent<Frames>()!.frames, b.GetComponent<Frames>()!.frames);
    }
}
