using System.Runtime.CompilerServices;

namespace KelpMoa.Server.Common;

/// <summary>
/// The server program lets socket operations complete on the socket engine's own threads, which spares
/// every received frame a hand-off to the thread pool. Those few threads serve every socket of the
/// process, so code that goes on from a socket operation (a late reply flush, a PostgreSQL read, an
/// accepted connection) to game work, storage or the log first awaits <see cref="Leave"/>.
/// </summary>
internal static class SocketThreads
{
    public const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Takes effect only before the process's first socket operation; an operator's own setting wins.</summary>
    public static void UseInlineCompletions()
    {
        if (Environment.GetEnvironmentVariable(InlineCompletionsVariable) is null)
        {
            Environment.SetEnvironmentVariable(InlineCompletionsVariable, "1");
        }
    }

    /// <summary>Continues on the thread pool: at once when already there, else through a queued work item.</summary>
    public static ToThreadPool Leave() => default;

    public readonly struct ToThreadPool : ICriticalNotifyCompletion
    {
        public ToThreadPool GetAwaiter() => this;

        public bool IsCompleted => Thread.CurrentThread.IsThreadPoolThread;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) =>
            ThreadPool.QueueUserWorkItem(static run => run(), continuation, preferLocal: false);

        public void UnsafeOnCompleted(Action continuation) =>
            ThreadPool.UnsafeQueueUserWorkItem(static run => run(), continuation, preferLocal: false);
    }
}
