using Prometheus;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The thread pool and the collector's pauses, which the library's process and GC collector leaves out,
/// read from the runtime right before each scrape.
/// </summary>
internal static class RuntimeSeries
{
    public static void Register(IMetricFactory factory, CollectorRegistry registry)
    {
        var threads = factory.CreateGauge("dotnet_thread_pool_threads", "Thread-pool threads that exist now.");
        var queued = factory.CreateGauge("dotnet_thread_pool_queue_length", "Work items queued for the thread pool and not yet started.");
        var completed = factory.CreateCounter("dotnet_thread_pool_work_items_total", "Work items the thread pool has completed.");
        var paused = factory.CreateCounter("dotnet_gc_pause_seconds_total", "Time the garbage collector has paused the process.");
        registry.AddBeforeCollectCallback(() =>
        {
            threads.Set(ThreadPool.ThreadCount);
            queued.Set(ThreadPool.PendingWorkItemCount);
            completed.IncTo(ThreadPool.CompletedWorkItemCount);
            paused.IncTo(GC.GetTotalPauseDuration().TotalSeconds);
        });
    }
}
