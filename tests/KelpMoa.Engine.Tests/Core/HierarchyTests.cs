/*
 * Checks the object tree: lookup by path, world placement, sibling order, the swap to a
 * RectTransform and cloning. Each test first creates a World, which the objects made after it join
 * without being told. Child attaches new objects with worldPositionStays off, so they keep their
 * local values under the parent.
 */
using System.Numerics;
using KelpMoa.Engine;

namespace KelpMoa.Engine.Tests.Core;

public sealed class HierarchyTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Fact]
    public void Find_by_path_follows_child_names_and_reports_missing_segments()
    {
        _ = new World();
        var root = new GameObject("UICanvas");
        var panel = Child(root, "MainUIPanel");
        var jinbi = Child(Child(panel, "top"), "jinbi");
        var label = Child(jinbi, "shu1");

        Assert.Same(label.Transform, root.Transform.Find("MainUIPanel/top/jinbi/shu1"));
        Assert.Same(jinbi.Transform, panel.Transform.Find("top/jinbi"));
        // A path must name each level; this one skips "top", so it finds nothing.
        Assert.Null(root.Transform.Find("MainUIPanel/jinbi"));
        Assert.Same(label, GameObject.Find("UICanvas/MainUIPanel/top/jinbi/shu1"));
        // A name without a slash matches at any depth, not just among the roots.
        Assert.Same(label, GameObject.Find("shu1"));

        // Only the parent is switched off, but that hides shu1 from GameObject.Find as well.
        // Transform.Find ignores the active state and still returns it.
        jinbi.SetActive(false);
        Assert.Same(label.Transform, root.Transform.Find("MainUIPanel/top/jinbi/shu1"));
        Assert.Null(GameObject.Find("shu1"));
    }

    [Fact]
    public void World_placement_composes_parents_and_survives_reparenting()
    {
        _ = new World();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = Child(parent, "c");
        child.Transform.LocalPosition = new Vector3(10, 0, 0);

        // Scale, then rotation, then offset: (10, 0) doubles to (20, 0), a turn of 90 degrees
        // makes it (0, 20), and adding (100, 50) gives (100, 70).
        AssertNear(new Vector3(100, 70, 0), child.Transform.Position);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(100, 70, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(0, 0, 0);
        // To stay at the world origin, the child's local position has to become (-25, 50): doubled
        // and turned that is (-100, -50), which cancels the parent's offset.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(Vector3.Zero, child.Transform.Position);
    }

    [Fact]
    public void Sibling_order_moves_and_cycles_are_refused()
    {
        _ = new World();
        var root = new GameObject("r");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var c = Child(root, "c");
        // The order goes from a, b, c to b, c, a, and then to c, b, a once c is moved to index 0.
        a.Transform.SetAsLastSibling();
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "b", "a"], root.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Adding_a_widget_gives_a_plain_object_a_rect_transform_in_the_same_place()
    {
        var world = new World();
        var parent = new GameObject("parent");
        var go = Child(parent, "icon");
        var grandchild = Child(go, "badge");
        go.Transform.LocalPosition = new Vector3(5, 6, 0);
        // Taken before the widget is added, because AddComponent replaces the transform. A
        // reference held from before then tests as false, while parent, children and local
        // position carry over to the new one.
        var oldTransform = go.Transform;

        go.AddComponent<KelpMoa.Engine.UI.Image>();

        var rect = Assert.IsType<RectTransform>(go.Transform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, parent.Transform.Find("icon"));
        Assert.Same(rect, grandchild.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), rect.LocalPosition);
        Assert.False(oldTransform);
        // The replacement takes the old transform's place under the parent and must not turn up as
        // a second root.
        Assert.Single(world.Scene.Roots);
    }

    /// <summary>
    /// Holds one reference into the cloned tree and one out of it, so a clone shows which
    /// references are remapped, and counts Awake calls.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public GameObject? Outside;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Instantiate_clones_the_tree_with_components_and_remaps_inner_references()
    {
        var world = new World();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("card", rect: false);
        var icon = GameObject.CreateTemplate("icon", rect: false);
        icon.Transform.SetParent(template.Transform);
        icon.Transform.LocalPosition = new Vector3(3, 4, 0);
        var holder = template.AddComponent<Holder>();
        holder.Inside = icon;
        holder.Outside = outside;
        // Components on a template are not awakened; only the copy's Awake runs, which brings its
        // own count to 1.
        Assert.Equal(0, holder.Awakes);

        var parent = new GameObject("list");
        var copy = EngineObject.Instantiate(template, parent.Transform);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("card", copy.Name);
        // The reference now points to the copy's own icon. Left on the template's icon, a change
        // made through the copy would alter the template.
        Assert.Same(copy.Transform.Find("icon")!.GameObject, copyHolder.Inside);
        Assert.Same(outside, copyHolder.Outside);
        Assert.Equal(new Vector3(3, 4, 0), copyHolder.Inside!.Transform.LocalPosition);
        Assert.Equal(1, copyHolder.Awakes);
        Assert.Same(world, copy.World);
        Assert.True(template.IsTemplate);
    }

    /// <summary>
    /// Compares by distance, because a rotation by 90 degrees leaves small float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
