using System.Runtime.CompilerServices;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Hosting;

/// <summary>
/// The engine without a window: a world with its "UICanvas", advanced in fixed 1/60 s steps of game time,
/// so waiting seconds of game time costs microseconds. A lifecycle hook or routine that throws fails the
/// step that ran it (unless <see cref="FailOnComponentError"/> is off), and a fault the game reports throws
/// where it is noticed, so tests see faults where they happen.
/// Every call makes the host's world current, so a test that drives several hosts reaches the one it
/// calls. Tests pass an <see cref="AppServices"/> with their own data folder, so the
/// settings store never touches the user's.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;

    private Exception? _failure;

    public HeadlessHost(AppServices? app = null)
    {
        World = new World(app) { FailOnFault = true };
        Canvas = Canvas.Create(World);
        World.ComponentFailed += (source, ex) =>
            _failure ??= new InvalidOperationException($"{source?.ToString() ?? "a tween"} threw: {ex.Message}", ex);
    }

    public World World { get; }

    public Canvas Canvas { get; }

    /// <summary>On by default (tests); the game's own hosts turn it off, which also makes reported faults only logged.</summary>
    public bool FailOnComponentError
    {
        get => World.FailOnFault;
        set => World.FailOnFault = value;
    }

    public double GameTime => World.Clock.Elapsed;

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        World.MakeCurrent();
        for (var i = 0; i < frames; i++)
        {
            World.Tick(FrameStep);
            if (_failure is { } failure && FailOnComponentError)
            {
                _failure = null;
                throw failure;
            }
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = GameTime + seconds - 1e-6;
        while (GameTime < end) Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame), failing with
    /// <see cref="TimeoutException"/> naming the condition once <paramref name="timeoutSeconds"/> of game time have passed.
    /// </summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string? description = null,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        World.MakeCurrent();
        var deadline = GameTime + timeoutSeconds;
        while (!condition())
        {
            if (GameTime >= deadline - 1e-6)
                throw new TimeoutException(
                    $"\"{description ?? conditionText}\" did not hold within {timeoutSeconds:0.###} s of game time (at {GameTime:0.###} s, frame {World.Clock.FrameCount}).");
            Step();
        }
    }
}
