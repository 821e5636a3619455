/*
 * Checks that ScreenUi.ClearChild empties a parent from the last child to the first, leaves the
 * parent itself alive and accepts null. Each child carries a recorder that writes to one shared
 * list as it is destroyed.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;

namespace KelpMoa.Client.Tests.App;

public class ScreenUiTests
{
    [Fact]
    public void ClearChild_destroys_every_child_last_first_and_ignores_an_absent_parent()
    {
        var world = new World();
        var parent = new GameObject("parent");
        var order = new List<string>();
        foreach (string name in new[] { "a", "b", "c" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<DestroyRecorder>().Order = order;
        }

        ScreenUi.ClearChild(parent.Transform);
        ScreenUi.ClearChild(null);
        // The asserts wait for a whole frame, so they do not depend on children being destroyed at
        // once.
        world.Tick(1 / 60f);

        Assert.Equal(["c", "b", "a"], order);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    private sealed class DestroyRecorder : Component
    {
        public List<string> Order { get; set; } = [];

        protected override void OnDestroy() => Order.Add(Name);
    }
}
