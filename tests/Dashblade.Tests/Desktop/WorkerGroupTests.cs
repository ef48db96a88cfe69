using Dashblade.Desktop.Rendering;

namespace Dashblade.Tests.Desktop;

/// <summary>The renderer's worker threads run every task once per run, run after run, with any number of
/// threads (none on a one-core machine), and end cleanly.</summary>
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
