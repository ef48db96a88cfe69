namespace Dashblade.Desktop.Rendering;

/// <summary>A few background threads that run numbered tasks together with the calling thread and return
/// when all are done. Made for the frame's vertex work: nothing is allocated per run, and the threads sleep
/// between frames.</summary>
public sealed class WorkerGroup : IDisposable
{
    readonly Thread[] threads;
    readonly SemaphoreSlim start = new(0);
    readonly CountdownEvent done = new(1);
    Action<int>? body;
    int next, count;
    volatile bool stopping;
    Exception? failure;

    /// <param name="workers">background threads; by default a few: software GL's raster threads want the
    /// other cores (2 to 7 measured alike on 15 cores). None: every task runs on the calling thread.</param>
    public WorkerGroup(int? workers = null)
    {
        int n = Math.Max(0, workers ?? Math.Clamp(Environment.ProcessorCount - 1, 0, 4));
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
        Wait();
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

    bool started;

    /// <summary>Starts body(0) .. body(tasks - 1) on the workers alone and returns at once (this thread goes on
    /// with other work); <see cref="Wait"/> for them. Without workers the tasks run here before it returns.
    /// A run still going from an earlier start is waited for first.</summary>
    public void Start(int tasks, Action<int> work)
    {
        // As Run does: resetting the countdown under running workers would lose their tasks and signal it below zero.
        Wait();
        if (tasks <= 0) return;
        if (threads.Length == 0)
        {
            for (int i = 0; i < tasks; i++) work(i);
            return;
        }
        body = work; count = tasks; next = -1; failure = null;
        int helpers = Math.Min(threads.Length, tasks);
        done.Reset(helpers);
        start.Release(helpers);
        started = true;
    }

    /// <summary>Returns once the tasks of the last <see cref="Start"/> are done (at once if none are running).</summary>
    public void Wait()
    {
        if (!started) return;
        started = false;
        done.Wait();
        body = null;
        if (failure != null) throw new AggregateException(failure);
    }

    void Work()
    {
        int i;
        // a task that throws is kept for Run to report once all are done; the others still run
        while ((i = Interlocked.Increment(ref next)) < count)
        {
            try { body!(i); }
            catch (Exception e) { failure = e; }
        }
    }

    void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try { Work(); }
            finally { done.Signal(); }
        }
    }

    public void Dispose()
    {
        // a started run still going is waited for; a task of it that threw is not worth failing the shutdown for
        try { Wait(); } catch (AggregateException) { }
        stopping = true;
        if (threads.Length > 0) start.Release(threads.Length);
        foreach (var t in threads) t.Join(500);
    }
}
