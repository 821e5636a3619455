/*
 * Listens on one TCP socket and answers plain HTTP GETs for metrics and health. The constructor
 * binds and starts the accept loop, which hands each admitted peer to its own answering task and
 * goes straight back to accepting. That task reads the request head, picks an answer by method and
 * path, builds the whole body in memory, then writes it and closes the connection. Loop and tasks
 * share the count of open requests and one cancellation source, which disposal cancels.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The operator's small HTTP host: <c>/metrics</c> in the Prometheus text format and <c>/healthz</c>, on
/// the address the operator chose (loopback by default), for any Host name. One request a connection:
/// a scraper or a probe asks once and goes, and a peer that does not finish asking within
/// <see cref="RequestTimeout"/> is closed. At most <see cref="MaxOpenRequests"/> are answered at once;
/// a connection beyond them is closed unanswered, so a flood of the page cannot take the sockets the
/// game port needs.
/// </summary>
public sealed class OperationsEndpoint : IAsyncDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    public const int MaxOpenRequests = 32;

    private readonly Socket _socket;
    private readonly PrometheusExport _export;
    private readonly HealthCheck _health;
    private readonly ServerLog _log;
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _serving;
    /// <summary>
    /// Changed only through Interlocked, because the accept loop raises it while answers ending on
    /// other threads lower it.
    /// </summary>
    private int _open;

    public OperationsEndpoint(IPEndPoint bind, ServerMetrics metrics, HealthCheck health, ServerLog log)
    {
        _health = health;
        _log = log;
        _socket = new Socket(bind.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            _socket.Bind(bind);
            _socket.Listen(64);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }

        // Read back from the socket, so binding port 0 gives the port the system picked.
        Endpoint = (IPEndPoint)_socket.LocalEndPoint!;
        _export = new PrometheusExport(metrics);
        // Comes last because the loop starts running inside this call, and its answers use the
        // export and health fields.
        _serving = ServeAsync();
    }

    public IPEndPoint Endpoint { get; }

    private async Task ServeAsync()
    {
        while (true)
        {
            Socket peer;
            try
            {
                peer = await _socket.AcceptAsync(_closing.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Counts first and checks after: with 32 open, the next peer makes 33, is taken off
            // again and closed.
            if (Interlocked.Increment(ref _open) > MaxOpenRequests)
            {
                Interlocked.Decrement(ref _open);
                _log.Debug("operations request from " + peer.RemoteEndPoint + " closed: " + MaxOpenRequests + " requests open");
                peer.Dispose();
                continue;
            }

            _ = AnswerAsync(peer);
        }
    }

    private async Task AnswerAsync(Socket peer)
    {
        try
        {
            // Program lets socket completions run inline, so the answer leaves the socket's thread
            // before doing its work.
            await SocketThreads.Leave();
            // Fires after RequestTimeout or when the endpoint closes, whichever comes first, and
            // bounds both reading the head and writing the answer.
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            deadline.CancelAfter(RequestTimeout);
            await using var stream = new NetworkStream(peer, ownsSocket: true);
            // Arms are tried in order, so a POST to an unknown path gets 405 rather than 404, and
            // metrics are collected only once the /metrics arm is chosen.
            var (status, type, body) = await HttpRequestHead.ReadAsync(stream, deadline.Token) switch
            {
                null => (400, "text/plain; charset=utf-8", Text("bad request")),
                ({ } method, _) when method != "GET" => (405, "text/plain; charset=utf-8", Text("only GET")),
                (_, "/metrics") => (200, PrometheusExport.ContentType, await MetricsAsync()),
                (_, "/healthz") => await HealthAsync(),
                _ => (404, "text/plain; charset=utf-8", Text("not found")),
            };
            await WriteAsync(stream, status, type, body, deadline.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _log.Debug("operations request ended early: " + e.Message);
        }
        catch (Exception e)
        {
            // Nothing awaits this request: a fault not logged here would be lost.
            _log.Error("operations request failed: " + e);
        }
        finally
        {
            peer.Dispose();
            Interlocked.Decrement(ref _open);
        }
    }

    private async Task<byte[]> MetricsAsync()
    {
        using var page = new MemoryStream();
        await _export.WriteAsync(page);
        return page.ToArray();
    }

    private async Task<(int, string, byte[])> HealthAsync()
    {
        string? problem = await _health.ProblemAsync();
        return (problem is null ? 200 : 503, "text/plain; charset=utf-8", Text(problem ?? "ok"));
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text + "\n");

    private static async Task WriteAsync(Stream output, int status, string type, byte[] body, CancellationToken cancel)
    {
        // The last arm serves 503; a new status needs an arm of its own or it would carry that
        // reason.
        string reason = status switch
        {
            200 => "OK",
            400 => "Bad Request",
            404 => "Not Found",
            405 => "Method Not Allowed",
            _ => "Service Unavailable",
        };
        // Content-Length counts encoded bytes, not characters: "ok" with its newline gives 3.
        string head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: " + type + "\r\nContent-Length: " + body.Length +
                      (status == 405 ? "\r\nAllow: GET" : "") + "\r\nConnection: close\r\n\r\n";
        await output.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await output.WriteAsync(body, cancel);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept, so awaiting the loop returns. The export is disposed
        // after that, when no new answer can start.
        await _closing.CancelAsync();
        _socket.Dispose();
        await _serving;
        _export.Dispose();
    }
}
