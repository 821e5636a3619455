using KelpMoa.Server.Common;
using Prometheus;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The server's meter in the Prometheus text format, written by prometheus-net: its meter adapter listens
/// to this server's instruments only and keeps their values in a registry of its own.
/// </summary>
public sealed class PrometheusExport : IDisposable
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    // From 0.1 ms to 10 s: a request takes tens of microseconds, a stalled commit seconds.
    private static readonly double[] _secondsBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private static readonly double[] _countBuckets = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512];

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly IDisposable _adapter;

    public PrometheusExport(ServerMetrics metrics) =>
        _adapter = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = _registry,
            // Without a factory of its own the adapter writes into the library's global registry.
            MetricFactory = Metrics.WithCustomRegistry(_registry),
            // Only this server's meter: a process hosting several servers (the tests) keeps them apart.
            InstrumentFilterPredicate = instrument => instrument.Meter == metrics.Meter,
            ResolveHistogramBuckets = instrument => instrument.Unit == "s" ? _secondsBuckets : _countBuckets,
        });

    public Task WriteAsync(Stream output) => _registry.CollectAndExportAsTextAsync(output);

    public void Dispose() => _adapter.Dispose();
}
