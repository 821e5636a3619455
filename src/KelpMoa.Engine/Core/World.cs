using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Settings;

namespace KelpMoa.Engine;

/// <summary>
/// One running engine instance: its scene, clock, input, application services and frame loop.
/// Game code reaches it through <see cref="Current"/>, which follows the flow of execution: it goes with
/// awaits and into threads and tasks started from it, so a test that resumes on another thread, or a
/// worker a world started, still sees its own world, and worlds run side by side never see each other.
/// </summary>
public sealed class World
{
    private static readonly AsyncLocal<World?> _current = new();

    /// <summary>Creates a world and makes it current.</summary>
    public World(AppServices? app = null)
    {
        App = app ?? new AppServices();
        Scheduler = new ComponentScheduler(this);
        Routines = new RoutineRunner(this);
        Audio = new AudioSystem(new SilentAudioDevice(() => Clock.Elapsed));
        MakeCurrent();
    }

    public static World Current => _current.Value ?? throw new InvalidOperationException("No world is current here.");

    public static World? CurrentOrNull => _current.Value;

    /// <summary>Makes this world current from here on; a change made inside an async method ends with it.</summary>
    public void MakeCurrent() => _current.Value = this;

    public Scene Scene { get; } = new();

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public AppServices App { get; }

    /// <summary>Sound output and mixer; silent until the host installs a real device.</summary>
    public AudioSystem Audio { get; }

    internal ComponentScheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>The device's settings store in <see cref="AppServices.PersistentDataPath"/>, opened on first use.</summary>
    public SettingsStore Settings => GetSystem(static w => SettingsStore.Open(w.App));

    /// <summary>Text measuring for layout and hit sizes; the desktop host installs the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    private readonly Dictionary<Type, object> _systems = [];

    /// <summary>A per-world subsystem or service (tweens, UI events, a game's managers), created on first use.</summary>
    public T GetSystem<T>(Func<World, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = create(this);
        _systems[typeof(T)] = system;
        return system;
    }

    internal T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Number of live routines, for diagnostics and benchmarks.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>
    /// Raised when game code called by the frame throws (a lifecycle hook, a routine, a UI event handler, a
    /// tween callback) with the component or tween target involved; the frame goes on.
    /// </summary>
    public event Action<EngineObject?, Exception>? ComponentFailed;

    /// <summary>Runs before components start each frame (after input is taken); UI layout and events hang here.</summary>
    internal event Action? BeforeStarts;

    /// <summary>Runs after the routines of the frame, before late updates; tweens hang here.</summary>
    internal event Action? AfterUpdates;

    /// <summary>Runs after the starts of the frame and before updates; pointer events are delivered here.</summary>
    internal event Action? BeforeUpdates;

    /// <summary>
    /// One frame: advance the clock, take input, start new components, deliver pointer events, update,
    /// resume routines, advance tweens, late update, resume end-of-frame routines, destroy what was queued.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        MakeCurrent();
        Clock.Advance(deltaSeconds);
        Input.BeginFrame(App.ScreenHeight);
        BeforeStarts?.Invoke();
        Scheduler.RunStarts();
        BeforeUpdates?.Invoke();
        Scheduler.RunUpdates();
        Routines.Run(WaitKind.NextFrame);
        AfterUpdates?.Invoke();
        Scheduler.RunLateUpdates();
        Routines.Run(WaitKind.EndOfFrame);
        Scheduler.FlushDestroys();
    }

    private SceneRenderer? _sceneRenderer;

    /// <summary>Draws the world as it stands after the last frame.</summary>
    public void Render(IRenderer renderer)
    {
        MakeCurrent();
        (_sceneRenderer ??= new SceneRenderer()).Render(this, renderer);
    }

    /// <summary>Destroys every root object not marked to survive scene changes (at the end of the next frame).</summary>
    public void UnloadScene()
    {
        foreach (var root in Scene.RootTransforms.ToArray())
            if (!root.GameObject.KeepOnLoad) EngineObject.Destroy(root.GameObject);
    }

    /// <summary>
    /// Whether a fault the game notices itself (<see cref="ReportFault"/>) throws where it is noticed. Test
    /// hosts turn it on, so the fault fails the test; a player's game only logs it and goes on.
    /// </summary>
    public bool FailOnFault { get; set; }

    /// <summary>Logs a fault that game code noticed (a widget path that leads nowhere, a handler slot already taken); throws under <see cref="FailOnFault"/>.</summary>
    public void ReportFault(string message)
    {
        Log.Error(message);
        if (FailOnFault) throw new InvalidOperationException(message);
    }

    internal void ReportFailure(EngineObject? source, Exception ex)
    {
        Log.Error($"{source?.ToString() ?? "tween"}: {ex}");
        ComponentFailed?.Invoke(source, ex);
    }
}
