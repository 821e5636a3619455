/*
 * Runs a small screen without a window and drives it as a player would, through paths such as
 * "UICanvas/Screen/Button". Start builds the host, the screen and the driver; a test then adds its
 * components and steps the host, so that they have started before any input is sent. Time is game
 * time and moves only as the host steps. While FailOnComponentError is on, an exception in game
 * code comes out of the call that was driving the host.
 */
using System.Collections;
using System.Numerics;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Templates;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// The button has a handler, while card and cell are bare images: they can be hit but handle
    /// nothing until a test adds a component.
    /// </summary>
    private const string Screen = """
        <template name="Screen">
          <object name="Button" pos="0,-200" size="300,96"><image/><button/>
            <object name="label" anchor="0,0 1,1"><text align="center">开始游戏</text></object>
          </object>
          <object name="card" pos="-200,200" size="100,140"><image/></object>
          <object name="cell" pos="200,200" size="120,160"><image/></object>
        </template>
        """;

    private sealed class Counter : Component
    {
        public int Clicks;
        public bool Ready;

        /// <summary>
        /// The listener exists only once Start has run, so a test must step the host before it
        /// clicks.
        /// </summary>
        protected override void Start()
        {
            Transform.Find("Button")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => StartCoroutine(Answer()));
        }

        /// <summary>
        /// The label changes only after the wait, so a test that read it right after the click
        /// would still find the old text.
        /// </summary>
        private IEnumerator Answer()
        {
            Clicks++;
            yield return new WaitForSeconds(1.1f);
            Transform.Find("Button/label")!.GameObject.GetComponent<Text>()!.Value = $"第{Clicks}次";
            Ready = true;
        }
    }

    /// <summary>
    /// Serves both ends of a drag: on the card it follows the pointer, on the cell it records the
    /// name of the object dropped there.
    /// </summary>
    private sealed class DropProbe : Component, IDropHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public string? DroppedBy;
        public void OnDrop(PointerEventData e) => DroppedBy = e.PointerDrag?.Name;
        public void OnBeginDrag(PointerEventData e) { }
        /// <summary>
        /// Moving to the pointer is what brings the card's centre onto the cell's by the end of the
        /// drag.
        /// </summary>
        public void OnDrag(PointerEventData e) => Transform.Position = new Vector3(e.Position, 0);
        public void OnEndDrag(PointerEventData e) { }
    }

    private static (HeadlessHost Host, UiDriver Driver, GameObject Screen) Start()
    {
        var host = new HeadlessHost();
        var template = new TemplateLoader(_ => null).Load(Screen);
        var screen = EngineObject.Instantiate(template, host.Canvas.Transform);
        return (host, new UiDriver(host), screen);
    }

    [Fact]
    public void Click_reaches_game_code_and_run_until_waits_in_game_time()
    {
        var (host, driver, screen) = Start();
        var counter = screen.AddComponent<Counter>();
        host.Step();

        driver.Click("UICanvas/Screen/Button");
        var clickedAt = host.GameTime;
        host.RunUntil(() => counter.Ready, timeoutSeconds: 5);

        Assert.Equal("第1次", driver.Text("UICanvas/Screen/Button/label"));
        // The coroutine begins its wait inside Click, before clickedAt is read, so the measured
        // time may fall short of 1.1 s by up to one frame of 1/60 s; the upper margin only absorbs
        // rounding.
        Assert.InRange(host.GameTime - clickedAt, 1.1 - 1.0 / 60, 1.1 + 1e-6);
    }

    [Fact]
    public void Run_until_fails_naming_the_condition_after_the_game_time_limit()
    {
        var (host, _, _) = Start();
        var never = false;
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => never, timeoutSeconds: 2));
        // Without a description, the message quotes the source text of the condition; the third
        // argument below replaces it.
        Assert.StartsWith("\"() => never\" did not hold within 2 s of game time", error.Message);
        Assert.Equal(2.0, host.GameTime, 3);

        error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => never, 0.5f, "the login screen appears"));
        Assert.StartsWith("\"the login screen appears\" did not hold", error.Message);
    }

    [Fact]
    public void Click_refuses_covered_or_unhandled_objects_naming_why_and_a_plain_tap_goes_to_the_cover()
    {
        var (host, driver, screen) = Start();
        var counter = screen.AddComponent<Counter>();
        var blocker = GameObject.CreateUI("BlockFullPanel");
        blocker.Transform.SetParent(host.Canvas.Transform, false);
        // Anchors from corner to corner stretch the panel over the canvas, and as a later sibling
        // of the screen it lies on top of the button.
        blocker.RectTransform!.AnchorMin = Vector2.Zero;
        blocker.RectTransform.AnchorMax = Vector2.One;
        blocker.AddComponent<Image>();
        host.Step();

        var error = Assert.Throws<InvalidOperationException>(() => driver.Click("UICanvas/Screen/Button"));
        Assert.Contains("\"UICanvas/BlockFullPanel\" is on top", error.Message);
        // TapAt takes a bare position and doesn't check what lies there, so the tap lands on the
        // panel and the button's count stays 0.
        driver.TapAt(driver.ScreenCentre("UICanvas/Screen/Button"));
        Assert.Equal(0, counter.Clicks);
        Assert.Throws<InvalidOperationException>(() => driver.Text("UICanvas/Screen/nothing"));

        // With the cover gone, the card can be reached, so the next refusal has another reason: no
        // handler on it or its parents.
        EngineObject.Destroy(blocker);
        host.Step();
        error = Assert.Throws<InvalidOperationException>(() => driver.Click("UICanvas/Screen/card"));
        Assert.Contains("nothing at or above \"UICanvas/Screen/card\" handles the pointer", error.Message);
    }

    // The cell is a later sibling, so it stays on top of the carried card and receives the drop.
    [Fact]
    public void Drag_to_carries_an_object_onto_a_drop_target()
    {
        var (host, driver, screen) = Start();
        var card = screen.Transform.Find("card")!.GameObject.AddComponent<DropProbe>();
        var cell = screen.Transform.Find("cell")!.GameObject.AddComponent<DropProbe>();
        host.Step();

        driver.DragTo("UICanvas/Screen/card", "UICanvas/Screen/cell");

        Assert.Equal("card", cell.DroppedBy);
        Assert.Equal(driver.ScreenCentre("UICanvas/Screen/cell"), driver.ScreenCentre("UICanvas/Screen/card"));
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken screen");
    }

    [Theory]
    [InlineData("update")]
    [InlineData("click")]
    [InlineData("tween")]
    public void Game_code_that_throws_fails_the_step_and_the_world_goes_on(string where)
    {
        var (host, driver, screen) = Start();
        var button = screen.Transform.Find("Button")!.GameObject.GetComponent<Button>()!;
        // Each case throws from a different place: a component's update, a button listener, or the
        // end of a tween.
        switch (where)
        {
            case "update": screen.AddComponent<Faulty>(); break;
            case "click": button.OnClick.AddListener(() => throw new InvalidOperationException("broken screen")); break;
            case "tween": screen.Transform.ScaleTo(2f, 0.1f).OnComplete(() => throw new InvalidOperationException("broken screen")); break;
        }

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            // The listener throws during Click itself; the other two need time to pass, and 0.2 s
            // is enough for the 0.1 s tween to end.
            if (where == "click") driver.Click("UICanvas/Screen/Button");
            else host.RunFor(0.2f);
        });
        Assert.Contains("broken screen", error.Message);
        host.FailOnComponentError = false;
        // Passes only if errors no longer stop the run; in the "update" case the component still
        // throws on every frame.
        host.RunFor(0.2f);
    }

    [Fact]
    public void A_fault_the_game_reports_throws_under_the_test_host_and_is_only_logged_by_a_game_host()
    {
        var host = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => host.World.ReportFault("a renamed child"));
        Assert.Equal("a renamed child", error.Message);

        // The same switch governs reported faults, so the second report returns normally. A plain
        // World starts with FailOnFault off.
        host.FailOnComponentError = false;
        host.World.ReportFault("a renamed child");
        Assert.False(new World().FailOnFault);
    }

    [Fact]
    public void What_a_component_owns_is_disposed_once_when_it_is_destroyed_or_earlier_when_it_lets_go()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var early = new Counted();
        var late = new Counted();
        owner.DisposeOnDestroy(early);
        owner.LetGo();
        owner.DisposeOnDestroy(late);
        // LetGo has disposed what was owned until then; the object handed over afterwards is still
        // untouched.
        Assert.Equal((1, 0), (early.Disposals, late.Disposals));

        EngineObject.Destroy(owner.GameObject);
        host.Step();
        // The early object stays at 1, which shows that letting go also ends the ownership.
        Assert.Equal((1, 1), (early.Disposals, late.Disposals));
    }

    private sealed class Owner : Component
    {
        public void LetGo() => DisposeOwned();
    }

    /// <summary>
    /// Counts calls instead of setting a flag, so a second disposal would show as 2.
    /// </summary>
    private sealed class Counted : IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }
}
