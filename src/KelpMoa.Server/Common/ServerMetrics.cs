using System.Collections.Concurrent;
using System.Diagnostics.Metrics;

namespace KelpMoa.Server.Common;

/// <summary>
/// The server's one meter. Every figure an operator watches is an instrument here; the parts of the
/// server call the small recording methods below. Anything that listens to meters reads it:
/// <c>dotnet-counters monitor --counters KelpMoa.Server</c>, or the Prometheus page. What happens for
/// every frame is counted in plain fields that the meter reads when asked, so a listener costs the
/// request path only the one handling-time measurement.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "KelpMoa.Server";

    private static readonly ConcurrentDictionary<int, object> _boxedIds = new();

    private readonly TimeProvider _time;
    private readonly Dictionary<Instrument, string> _labels = [];
    private readonly ConcurrentDictionary<int, RequestTally> _requests = new();
    private readonly Counter<long> _logins;
    private readonly Histogram<double> _requestDuration;
    private readonly Counter<long> _refusals;
    private readonly Counter<long> _fights;
    private readonly Histogram<double> _fightDuration;
    private readonly Counter<long> _commits;
    private readonly Histogram<double> _commitDuration;
    private readonly Histogram<int> _commitBatch;
    private long _bytesReceived;
    private long _bytesSent;

    public ServerMetrics(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        Meter = new Meter(MeterName);
        _logins = Labelled(Meter.CreateCounter<long>("logins", "{login}", "Login answers by result code; 0 is a successful login."), "code");
        Labelled(Meter.CreateObservableCounter("requests", ObserveRequests, "{request}", "Requests of logged-in roles handled, by message id."), "msg_id");
        _requestDuration = Labelled(Meter.CreateHistogram<double>("request.duration", "s",
            "Time from taking a request to its replies leaving, commit included, by message id."), "msg_id");
        _refusals = Labelled(Meter.CreateCounter<long>("refusals", "{report}", "Reports the rules refused, by the refused message id."), "msg_id");
        _fights = Labelled(Meter.CreateCounter<long>("fights", "{fight}", "Fights resolved, by outcome."), "outcome");
        _fightDuration = Meter.CreateHistogram<double>("fight.duration", "s", "Time the battle engine took for one fight.");
        _commits = Labelled(Meter.CreateCounter<long>("store.commits", "{commit}", "Store transactions, by outcome."), "outcome");
        _commitDuration = Meter.CreateHistogram<double>("store.commit.duration", "s", "Time one store commit took.");
        _commitBatch = Meter.CreateHistogram<int>("store.commit.batch_size", "{save}", "Role saves that shared one commit.");
        Meter.CreateObservableCounter("network.received", () => Interlocked.Read(ref _bytesReceived), "By",
            "Frame bytes received from clients, headers included.");
        Meter.CreateObservableCounter("network.sent", () => Interlocked.Read(ref _bytesSent), "By", "Frame bytes sent to clients, headers included.");
    }

    public Meter Meter { get; }

    /// <summary>The one tag an instrument's measurements carry, or null; an exporter declares it before the first measurement.</summary>
    public string? LabelOf(Instrument instrument) => _labels.GetValueOrDefault(instrument);

    /// <summary>Gauges read their value when a listener asks, so they cost nothing in between.</summary>
    public void ObserveSessions(Func<int> open, Func<int> loggedIn)
    {
        Meter.CreateObservableGauge("sessions.open", open, "{session}", "Connections open, logged in or not.");
        Meter.CreateObservableGauge("sessions.logged_in", loggedIn, "{session}", "Roles logged in.");
    }

    public void ObserveJournal(Func<long> bytes) =>
        Meter.CreateObservableGauge("store.journal.size", bytes, "By", "Size of the store's write-ahead journal.");

    public long Timestamp() => _time.GetTimestamp();

    public void Login(int code) => _logins.Add(1, new KeyValuePair<string, object?>("code", Boxed(code)));

    public void Request(ushort msgId, long startedAt)
    {
        var tally = _requests.GetOrAdd(msgId, static id => new RequestTally(Boxed(id)));
        Interlocked.Increment(ref tally.Count);
        _requestDuration.Record(Seconds(startedAt), new KeyValuePair<string, object?>("msg_id", tally.BoxedId));
    }

    public void Refusal(ushort msgId) => _refusals.Add(1, new KeyValuePair<string, object?>("msg_id", Boxed(msgId)));

    public void Fight(bool won, long startedAt)
    {
        _fights.Add(1, new KeyValuePair<string, object?>("outcome", won ? "won" : "lost"));
        _fightDuration.Record(Seconds(startedAt));
    }

    public void Commit(bool succeeded, int saves, long startedAt)
    {
        _commits.Add(1, new KeyValuePair<string, object?>("outcome", succeeded ? "ok" : "failed"));
        _commitDuration.Record(Seconds(startedAt));
        if (saves > 0)
        {
            _commitBatch.Record(saves);
        }
    }

    public void Received(int bytes) => Interlocked.Add(ref _bytesReceived, bytes);

    public void Sent(int bytes) => Interlocked.Add(ref _bytesSent, bytes);

    public void Dispose() => Meter.Dispose();

    private T Labelled<T>(T instrument, string label)
        where T : Instrument
    {
        _labels.Add(instrument, label);
        return instrument;
    }

    private IEnumerable<Measurement<long>> ObserveRequests() =>
        _requests.Values.Select(t => new Measurement<long>(Interlocked.Read(ref t.Count), new KeyValuePair<string, object?>("msg_id", t.BoxedId)));

    private double Seconds(long startedAt) => _time.GetElapsedTime(startedAt).TotalSeconds;

    // Tags are objects; boxing each id once keeps the request path free of allocations.
    private static object Boxed(int value) => _boxedIds.GetOrAdd(value, static v => v);

    private sealed class RequestTally(object boxedId)
    {
        public readonly object BoxedId = boxedId;
        public long Count;
    }
}
