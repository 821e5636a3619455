using KelpMoa.Client.App;
using KelpMoa.Client.Reconnect;
using KelpMoa.Client.Town;
using KelpMoa.Engine;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>
/// Breaks the connection at the planned moments while the bot plays: cuts it at the relay, or stops the
/// embedded server abruptly and starts it again after the planned outage (wall time, as an operator's
/// restart takes). Play time counts only while the client is logged in and not reconnecting.
/// </summary>
public sealed class ChaosMonkey : Component
{
    private ChaosPlan _plan = null!;
    private RestartableServer _server = null!;
    private CuttableRelay _relay = null!;
    private RefusalCounter _refusals = null!;
    private ScreenView _screen = null!;
    private Interruption _next = null!;
    private double _played;
    private readonly HashSet<string> _seen = [];
    private string? _waitingFrom;
    private double? _playedOnArrival;
    private long _stoppedAt;
    private TimeSpan _outage;
    private int _refusalsSeen;
    private int _wanted;

    public ChaosTally Tally { get; } = new();

    /// <summary>True once every wanted interruption was made and the server is back.</summary>
    public bool Done => Tally.Interruptions >= _wanted && !ServerDown;

    /// <summary>Connection losses this monkey caused; any other loss is the game's own.</summary>
    public int LossesCaused { get; private set; }

    /// <summary>True while the server is away.</summary>
    public bool ServerDown => !_server.IsRunning;

    public static ChaosMonkey Attach(World world, ChaosPlan plan, int interruptions, RestartableServer server, CuttableRelay relay, RefusalCounter refusals)
    {
        world.MakeCurrent();
        var monkey = new GameObject("Chaos").AddComponent<ChaosMonkey>();
        monkey._plan = plan;
        monkey._wanted = interruptions;
        monkey._server = server;
        monkey._relay = relay;
        monkey._refusals = refusals;
        monkey._screen = new ScreenView(world);
        monkey._next = plan.Next();
        return monkey;
    }

    protected override void Update()
    {
        if (_refusals.Refused != _refusalsSeen)
        {
            Tally.Refusals(_refusals.Refused - _refusalsSeen);
            _refusalsSeen = _refusals.Refused;
        }
        if (ServerDown)
        {
            if (TimeProvider.System.GetElapsedTime(_stoppedAt) >= _outage) _server.StartAgain();
            return;
        }
        if (Tally.Interruptions >= _wanted) return;
        if (Main.mNetMgr is not { mIsLoggedIn: true } net || net.GetComponent<ReconnectMgr>() is { IsReconnecting: true }) return;
        _seen.Add(ScreenName(_screen));
        var passed = GameObject.World!.Clock.DeltaTime;
        _played += passed;
        if (_played < _next.AfterPlaySeconds) return;
        if (_next.OnArrivalAfter is { } delay && !Arrived(delay, passed)) return;
        Interrupt(_next);
        _played = 0;
        _waitingFrom = null;
        _playedOnArrival = null;
        _next = _plan.Next();
    }

    /// <summary>
    /// True once a screen or dialog that opened after the wait began, and that was interrupted no more often
    /// than the screens seen so far are on average, has had <paramref name="delay"/> seconds of play.
    /// </summary>
    private bool Arrived(double delay, double passed)
    {
        if (_playedOnArrival is null)
        {
            var open = ScreenName(_screen);
            _waitingFrom ??= open;
            if (open == _waitingFrom) return false;
            _waitingFrom = open;
            if (InterruptionsAt(open) > _seen.Average(InterruptionsAt)) return false;
            _playedOnArrival = 0;
        }
        else
        {
            _playedOnArrival += passed;
        }
        return _playedOnArrival >= delay;
    }

    private int InterruptionsAt(string screen) => Tally.ByScreen.TryGetValue(screen, out var counts) ? counts.Interruptions : 0;

    /// <summary>The dialog on top, else the screen; the town with its open page, since its pages are no dialogs.</summary>
    private static string ScreenName(ScreenView screen) => screen.TopDialog?.GetType().Name ?? screen.Layer switch
    {
        MainUIContr { mCurTabPage: { } page } => nameof(MainUIContr) + "/" + page.GetType().Name,
        { } layer => layer.GetType().Name,
        null => "no screen",
    };

    private void Interrupt(Interruption interruption)
    {
        Tally.Interrupted(ScreenName(_screen), interruption.Kind);
        LossesCaused++;
        if (interruption.Kind == InterruptionKind.Restart)
        {
            _server.Stop();
            _stoppedAt = TimeProvider.System.GetTimestamp();
            _outage = interruption.Outage;
        }
        _relay.CutAll();
    }
}
