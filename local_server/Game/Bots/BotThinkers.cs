using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalServer.Game.Bots;

/// <summary>
/// A few threads of their own that run the bots' searches, one search each at a time, so that many bot games
/// never hold the state lock or starve the thread pool that serves the sockets. Searches wait their turn in
/// arrival order.
/// </summary>
public sealed class BotThinkers : IDisposable
{
    private readonly BlockingCollection<Job> jobs = new();
    private readonly List<Thread> threads = [];

    private sealed record Job(byte[] Codes, byte[] Hidden, int Side, SearchLimits Limits, TaskCompletionSource<SearchResult> Done);

    public BotThinkers(int count)
    {
        for (int i = 0; i < Math.Max(1, count); i++)
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "bot thinker " + i };
            threads.Add(thread);
            thread.Start();
        }
    }

    public Task<SearchResult> Think(byte[] codes, byte[] hidden, int side, SearchLimits limits)
    {
        var done = new TaskCompletionSource<SearchResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            jobs.Add(new Job(codes, hidden, side, limits, done));
        }
        catch (InvalidOperationException)
        {
            done.TrySetCanceled();
        }

        return done.Task;
    }

    private void Run()
    {
        var search = new BotSearch();
        try
        {
            foreach (var job in jobs.GetConsumingEnumerable())
            {
                try
                {
                    var random = new Random(RandomNumberGenerator.GetInt32(int.MaxValue));
                    job.Done.TrySetResult(search.Think(job.Codes, job.Hidden, job.Side, job.Limits, random));
                }
                catch (Exception e)
                {
                    job.Done.TrySetException(e);
                }
            }
        }
        catch (ObjectDisposedException)
        {
            // stopping
        }
    }

    public void Dispose()
    {
        jobs.CompleteAdding();
        foreach (var job in jobs)
        {
            job.Done.TrySetCanceled();
        }
    }
}
