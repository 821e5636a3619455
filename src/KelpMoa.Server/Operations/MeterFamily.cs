using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Globalization;
using Prometheus;

namespace KelpMoa.Server.Operations;

/// <summary>One instrument of the server's meter as a Prometheus family, fed by its measurements.</summary>
internal abstract class MeterFamily
{
    // From 0.1 ms to 10 s: a request takes tens of microseconds, a stalled commit seconds.
    private static readonly double[] _secondsBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private static readonly double[] _countBuckets = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512];

    public abstract void Record(double value, ReadOnlySpan<KeyValuePair<string, object?>> tags);

    /// <summary>The conventional name: meter and instrument in snake case, then the unit, then <c>_total</c> for a counter.</summary>
    public static string NameOf(Instrument instrument) =>
        (instrument.Meter.Name + "_" + instrument.Name).Replace('.', '_').ToLowerInvariant() +
        instrument.Unit switch
        {
            "s" => "_seconds",
            "By" => "_bytes",
            _ => "",
        } +
        (IsCounter(instrument) ? "_total" : "");

    public static MeterFamily Declare(Instrument instrument, string? label, IMetricFactory factory)
    {
        string name = NameOf(instrument);
        string help = instrument.Description ?? instrument.Name;
        string[] labels = label is null ? [] : [label];
        var kind = instrument.GetType().GetGenericTypeDefinition();
        if (kind == typeof(Counter<>))
        {
            var counter = factory.CreateCounter(name, help, labels);
            return new Of<ICounter>(counter, counter.WithLabels, label, static (series, value) => series.Inc(value));
        }

        if (kind == typeof(ObservableCounter<>))
        {
            // An observed counter reports its running total, not the increase.
            var counter = factory.CreateCounter(name, help, labels);
            return new Of<ICounter>(counter, counter.WithLabels, label, static (series, value) => series.IncTo(value));
        }

        if (kind == typeof(Histogram<>))
        {
            var buckets = instrument.Unit == "s" ? _secondsBuckets : _countBuckets;
            var histogram = factory.CreateHistogram(name, help, labels, new HistogramConfiguration { Buckets = buckets });
            return new Of<IHistogram>(histogram, histogram.WithLabels, label, static (series, value) => series.Observe(value));
        }

        var gauge = factory.CreateGauge(name, help, labels);
        return new Of<IGauge>(gauge, gauge.WithLabels, label, static (series, value) => series.Set(value));
    }

    private static bool IsCounter(Instrument instrument) =>
        instrument.GetType().GetGenericTypeDefinition() is var kind && (kind == typeof(Counter<>) || kind == typeof(ObservableCounter<>));

    /// <summary>The family itself is its unlabelled series; a labelled one finds each series by its tag value.</summary>
    private sealed class Of<TSeries>(TSeries family, Func<string[], TSeries> withLabels, string? label, Action<TSeries, double> record) : MeterFamily
    {
        // Tag values are boxed once by the meter, so each series is found without building a label array.
        private readonly ConcurrentDictionary<object, TSeries> _series = new();

        public override void Record(double value, ReadOnlySpan<KeyValuePair<string, object?>> tags) =>
            record(label is null ? family : Series(tags), value);

        private TSeries Series(ReadOnlySpan<KeyValuePair<string, object?>> tags)
        {
            object key = tags.Length > 0 && tags[0].Value is { } value ? value : "";
            return _series.GetOrAdd(key, static (key, withLabels) => withLabels([Convert.ToString(key, CultureInfo.InvariantCulture)!]), withLabels);
        }
    }
}
