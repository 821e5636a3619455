using System.Net;
using System.Text;
using KelpMoa.Server.Hosting;
using Prometheus;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The operator's small HTTP host on loopback: <c>/metrics</c> in the Prometheus text format (written by
/// prometheus-net from the server's meter) and <c>/healthz</c>. It never listens beyond this machine.
/// </summary>
public sealed class OperationsEndpoint : IAsyncDisposable
{
    // From 0.1 ms to 10 s: a request takes tens of microseconds, a stalled commit seconds.
    private static readonly double[] _secondsBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private static readonly double[] _countBuckets = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512];

    private readonly HttpListener _http = new();
    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly IDisposable _meterAdapter;
    private readonly HealthCheck _health;
    private readonly ServerLog _log;
    private readonly Task _serving;

    public OperationsEndpoint(int port, ServerMetrics metrics, HealthCheck health, ServerLog log)
    {
        _health = health;
        _log = log;
        Port = port;
        _http.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _http.Start();
        _meterAdapter = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = _registry,
            // Without a factory of its own the adapter writes into the library's global registry.
            MetricFactory = Metrics.WithCustomRegistry(_registry),
            // Only this server's meter: a process hosting several servers (the tests) keeps them apart.
            InstrumentFilterPredicate = instrument => instrument.Meter == metrics.Meter,
            ResolveHistogramBuckets = instrument => instrument.Unit == "s" ? _secondsBuckets : _countBuckets,
        });
        _serving = ServeAsync();
    }

    public int Port { get; }

    private async Task ServeAsync()
    {
        while (_http.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _http.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/metrics":
                    response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await _registry.CollectAndExportAsTextAsync(response.OutputStream);
                    break;
                case "/healthz":
                    string? problem = await _health.ProblemAsync();
                    response.StatusCode = problem is null ? 200 : 503;
                    await WriteTextAsync(response, problem ?? "ok");
                    break;
                default:
                    response.StatusCode = 404;
                    await WriteTextAsync(response, "not found");
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            _log.Debug("operations request ended early: " + e.Message);
        }
        finally
        {
            response.Close();
        }
    }

    private static async Task WriteTextAsync(HttpListenerResponse response, string text)
    {
        response.ContentType = "text/plain; charset=utf-8";
        await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(text + "\n"));
    }

    public async ValueTask DisposeAsync()
    {
        _http.Stop();
        _http.Close();
        await _serving;
        _meterAdapter.Dispose();
    }
}
