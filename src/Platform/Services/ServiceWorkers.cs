using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>
/// Runs SDK completions on worker threads, as the real SDKs do. Headless hosts settle them: at the start of the
/// next frame they wait for the work started before, so the same inputs give the same frames. The window host lets
/// them finish whenever they do.
/// </summary>
public sealed class ServiceWorkers : IRealTimeTicker
{
    private readonly List<Task> running = new();
    private readonly Log log;
    private int count;

    public ServiceWorkers(Log log) { this.log = log; }

    public bool Settle { get; set; }

    internal Task Run(Action work) => Track(Task.Run(work));
    internal Task<T> Run<T>(Func<T> work) => Track(Task.Run(work));

    private T Track<T>(T task) where T : Task
    {
        lock (running) { running.Add(task); count = running.Count; }
        return task;
    }

    public void Tick(float realDelta)
    {
        if (!Settle || Volatile.Read(ref count) == 0) return;
        Task[] list;
        lock (running) { list = running.ToArray(); running.Clear(); count = 0; }
        foreach (var t in list)
        {
            try { if (!t.Wait(TimeSpan.FromSeconds(5))) log.Warning("A service worker did not finish in time"); }
            catch (AggregateException) { }   // its owner sees the fault through the task
        }
    }
}
