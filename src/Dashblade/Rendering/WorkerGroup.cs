namespace Dashblade.Desktop.Rendering;

/// <summary>A few background threads that run numbered tasks together with the calling thread and return
/// when all are done. Made for the frame's vertex work: nothing is allocated per run, and the threads sleep
/// between frames.</summary>
sealed class WorkerGroup : IDisposable
{
    readonly Thread[] threads;
    readonly SemaphoreSlim start = new(0);
    readonly CountdownEvent done = new(1);
    Action<int>? body;
    int next, count;
    volatile bool stopping;
    Exception? failure;

    public WorkerGroup()
    {
        int n = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
        threads = new Thread[n];
        for (int i = 0; i < n; i++)
        {
            threads[i] = new Thread(Loop) { IsBackground = true, Name = "render-worker" };
            threads[i].Start();
        }
    }

    /// <summary>Runs body(0) .. body(tasks - 1), spread over the workers and this thread.</summary>
    public void Run(int tasks, Action<int> work)
    {
        if (tasks <= 0) return;
        if (threads.Length == 0 || tasks == 1)
        {
            for (int i = 0; i < tasks; i++) work(i);
            return;
        }
        body = work; count = tasks; next = -1; failure = null;
        int helpers = Math.Min(threads.Length, tasks - 1);
        done.Reset(helpers);
        start.Release(helpers);
        Work();
        done.Wait();
        body = null;
        if (failure != null) throw new AggregateException(failure);
    }

    void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < count) body!(i);
    }

    void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try { Work(); }
            catch (Exception e) { failure = e; }
            finally { done.Signal(); }
        }
    }

    public void Dispose()
    {
        stopping = true;
        start.Release(threads.Length);
        foreach (var t in threads) t.Join(500);
    }
}
