/*
 * Checks when component callbacks run relative to frames, and when destroyed objects disappear.
 * Recorder writes down each callback with its frame number, so a test ticks the world and compares
 * the whole list; the first Tick is frame 1. DestroyProbe does the same for the order of
 * OnDestroy. An engine object converts to bool, which turns false once it is destroyed.
 */
using KelpMoa.Engine;

namespace KelpMoa.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private const float Step = 1f / 60f;

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        public Func<Recorder, Component?>? OnFirstUpdate;

        protected override void Awake() => Calls.Add("Awake");
        protected override void Start() => Calls.Add($"Start@{Time.FrameCount}");
        protected override void Update()
        {
            Calls.Add($"Update@{Time.FrameCount}");
            if (OnFirstUpdate is { } add)
            {
                // Cleared before the call, so the hook runs once even if it throws.
                OnFirstUpdate = null;
                add(this);
            }
        }
        protected override void LateUpdate() => Calls.Add($"Late@{Time.FrameCount}");
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame_before_its_first_update()
    {
        var world = new World();
        var host = new GameObject("host").AddComponent<Recorder>();
        Recorder? added = null;
        host.OnFirstUpdate = r => added = r.GameObject.AddComponent<Recorder>();

        world.Tick(Step);
        Assert.NotNull(added);
        // Awake runs inside AddComponent, but nothing else runs in frame 1, not even LateUpdate,
        // which comes after the point where the component was added.
        Assert.Equal(["Awake"], added.Calls);
        Assert.Equal(["Awake", "Start@1", "Update@1", "Late@1"], host.Calls);

        world.Tick(Step);
        Assert.Equal(["Awake", "Start@2", "Update@2", "Late@2"], added.Calls);
    }

    [Fact]
    public void Inactive_object_is_not_started_or_updated_until_activated()
    {
        var world = new World();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        var recorder = go.AddComponent<Recorder>();
        world.Tick(Step);
        // Awake does not wait for activation; only Start and the updates do.
        Assert.Equal(["Awake"], recorder.Calls);

        go.SetActive(true);
        world.Tick(Step);
        Assert.Equal(["Awake", "Start@2", "Update@2", "Late@2"], recorder.Calls);
    }

    private sealed class DestroyProbe : Component
    {
        public List<string>? Log;
        /// <summary>
        /// Log is set after AddComponent returns, which is early enough because only OnDestroy
        /// reads it.
        /// </summary>
        protected override void OnDestroy() => Log!.Add(Name);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first()
    {
        var world = new World();
        var order = new List<string>();
        var parent = new GameObject("parent");
        parent.AddComponent<DestroyProbe>().Log = order;
        foreach (var name in new[] { "a", "b" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<DestroyProbe>().Log = order;
        }
        new GameObject("a_grandchild").Transform.SetParent(parent.Transform.Find("a"));
        parent.Transform.Find("a/a_grandchild")!.GameObject.AddComponent<DestroyProbe>().Log = order;

        EngineObject.Destroy(parent);
        // Destroy only marks the object: until the tick ends it still tests as true and can be
        // found.
        Assert.True(parent);
        Assert.Same(parent, GameObject.Find("parent"));

        world.Tick(Step);
        // Depth first, with siblings in order: a's child goes before a, then b, and the parent
        // last, so a parent's OnDestroy runs after those of its children.
        Assert.Equal(["a_grandchild", "a", "b", "parent"], order);
        Assert.False(parent);
        Assert.Null(GameObject.Find("parent"));
        Assert.Empty(world.Scene.Roots);
    }

    [Fact]
    public void Unload_scene_keeps_objects_marked_to_survive()
    {
        var world = new World();
        var kept = new GameObject("Main");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("screen");
        world.UnloadScene();
        world.Tick(Step);
        Assert.True(kept);
        Assert.False(dropped);
    }

    [Fact]
    public void Throwing_update_is_reported_and_other_components_keep_running()
    {
        var world = new World();
        var failures = new List<Exception>();
        // The world passes the exception to this event instead of letting it out of Tick, so the
        // rest of the frame goes on.
        world.ComponentFailed += (_, ex) => failures.Add(ex);
        new GameObject("bad").AddComponent<Recorder>().OnFirstUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        world.Tick(Step);
        Assert.Single(failures);
        Assert.Contains("Update@1", good.Calls);
    }
}
