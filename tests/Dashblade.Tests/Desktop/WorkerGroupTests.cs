using Dashblade.Desktop.Rendering;

namespace Dashblade.Tests.Desktop;

/// <summary>The renderer's worker threads run every task once per run, run after run, with any number of
/// threads (none on a one-core machine), also started to run beside the caller, and end cleanly.</summary>
public class WorkerGroupTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_task_runs_once_in_each_run(int workers)
    {
        var group = new WorkerGroup(workers);
        var runs = new int[50];
        Action<int> body = i => Interlocked.Increment(ref runs[i]);
        foreach (int tasks in new[] { 1, 7, 50 })
        {
            Array.Clear(runs);
            group.Run(tasks, body);
            Assert.All(runs.Take(tasks), n => Assert.Equal(1, n));
            Assert.All(runs.Skip(tasks), n => Assert.Equal(0, n));
        }
        group.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Started_tasks_run_once_while_the_caller_goes_on_and_are_done_after_the_wait(int workers)
    {
        using var group = new WorkerGroup(workers);
        var runs = new int[30];
        group.Start(30, i => Interlocked.Increment(ref runs[i]));
        group.Wait();
        Assert.All(runs, n => Assert.Equal(1, n));
        group.Wait(); // nothing running: returns at once
        // a run after a start waits for the started tasks first
        Array.Clear(runs);
        group.Start(30, i => Interlocked.Increment(ref runs[i]));
        group.Run(5, i => Interlocked.Increment(ref runs[i]));
        Assert.All(runs.Take(5), n => Assert.Equal(2, n));
        Assert.All(runs.Skip(5), n => Assert.Equal(1, n));
        // so does a start after a start
        Array.Clear(runs);
        var second = new int[30];
        group.Start(30, i => { Thread.SpinWait(20_000); Interlocked.Increment(ref runs[i]); });
        group.Start(30, i => Interlocked.Increment(ref second[i]));
        group.Wait();
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.All(second, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_task_that_throws_is_reported_after_the_others_ran()
    {
        using var group = new WorkerGroup(2);
        int done = 0;
        var e = Assert.Throws<AggregateException>(() => group.Run(20, i =>
        {
            if (i == 3) throw new InvalidOperationException("bad task");
            Interlocked.Increment(ref done);
        }));
        Assert.Equal(19, done);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }
}
