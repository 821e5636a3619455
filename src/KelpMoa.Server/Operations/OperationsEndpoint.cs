using System.Net;
using System.Text;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The operator's small HTTP host on loopback: <c>/metrics</c> in the Prometheus text format and
/// <c>/healthz</c>. It never listens beyond this machine.
/// </summary>
public sealed class OperationsEndpoint : IAsyncDisposable
{
    private readonly HttpListener _http = new();
    private readonly PrometheusExport _export;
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
        _export = new PrometheusExport(metrics);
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
                    response.ContentType = PrometheusExport.ContentType;
                    await _export.WriteAsync(response.OutputStream);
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
        _export.Dispose();
    }
}
