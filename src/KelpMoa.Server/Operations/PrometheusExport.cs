using System.Diagnostics.Metrics;
using KelpMoa.Server.Common;
using Prometheus;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The server's meter in the Prometheus text format, with the process and runtime series beside it, all
/// in a registry of its own. Each instrument becomes a family named by the Prometheus conventions
/// (<c>kelpmoa_server_</c>, a unit suffix, <c>_total</c> on counters), declared before its first
/// measurement so that a scrape right after start lists every family.
/// </summary>
public sealed class PrometheusExport : IDisposable
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly MeterListener _listener = new();

    public PrometheusExport(ServerMetrics metrics)
    {
        var factory = Metrics.WithCustomRegistry(_registry);
        // Only this server's meter: a process hosting several servers (the tests) keeps them apart.
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter == metrics.Meter)
            {
                listener.EnableMeasurementEvents(instrument, MeterFamily.Declare(instrument, metrics.LabelOf(instrument), factory));
            }
        };
        _listener.SetMeasurementEventCallback<long>((_, value, tags, family) => ((MeterFamily)family!).Record(value, tags));
        _listener.SetMeasurementEventCallback<int>((_, value, tags, family) => ((MeterFamily)family!).Record(value, tags));
        _listener.SetMeasurementEventCallback<double>((_, value, tags, family) => ((MeterFamily)family!).Record(value, tags));
        _listener.Start();
        _registry.AddBeforeCollectCallback(_listener.RecordObservableInstruments);

        DotNetStats.Register(_registry);
        RuntimeSeries.Register(factory, _registry);
    }

    public Task WriteAsync(Stream output) => _registry.CollectAndExportAsTextAsync(output);

    public void Dispose() => _listener.Dispose();
}
