namespace LocalServer.Accounts;

/// <summary>
/// A small pool for the password hashing: at most a few checks run at a time, off the state lock, so that a burst
/// of sign-ins (or of guesses) can take neither the lock nor every core from the players in a game.
/// </summary>
public sealed class PasswordWork(int workers) : IDisposable
{
    private readonly SemaphoreSlim slots = new(Math.Max(1, workers), Math.Max(1, workers));

    /// <summary>The default size: half the cores, between one and four.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public async Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel = default)
    {
        await slots.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return await Task.Run(work).ConfigureAwait(false);
        }
        finally
        {
            slots.Release();
        }
    }

    public void Dispose() => slots.Dispose();
}
