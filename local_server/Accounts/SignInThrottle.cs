namespace LocalServer.Accounts;

/// <summary>How failed password checks slow the next ones down; see <see cref="SignInThrottle"/>.</summary>
public sealed record SignInLimits
{
    /// <summary>Failures of one account name that cost nothing: a few typing mistakes.</summary>
    public int FreeFailuresPerAccount { get; init; } = 3;

    /// <summary>Failures from one address that cost nothing (several players may share an address).</summary>
    public int FreeFailuresPerAddress { get; init; } = 10;

    /// <summary>The wait after the first failure past the free ones; it doubles with each further failure.</summary>
    public TimeSpan BaseDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest spacing between the turns of one name or address.</summary>
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest a check waits for its turn, kept under the client's 10 s reply time-out; further off, it is refused.</summary>
    public TimeSpan MaxWait { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Failures are forgotten after this long without another.</summary>
    public TimeSpan Memory { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Names and addresses remembered at most, each; the oldest quiet ones go first.</summary>
    public int MaxEntries { get; init; } = 50_000;
}

/// <summary>
/// Limits password guessing per account name and per address. Past a few free failures each further check waits
/// for its turn, the turns spaced by a delay that doubles with every failure; a check whose turn lies further away
/// than the longest wait is answered at once as a wrong password, without the costly check, so that guessing on
/// many connections spends nothing. A correct password on the first try never waits. Used under the state lock.
/// </summary>
public sealed class SignInThrottle(TimeProvider clock, SignInLimits limits)
{
    private readonly Dictionary<string, Entry> accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Entry> addresses = new(StringComparer.Ordinal);

    public SignInLimits Limits => limits;

    /// <summary>
    /// Whether a password check of this name from this address may run, and after what wait. An admitted check
    /// takes its turn now: the next one's turn is a delay later.
    /// </summary>
    public (bool Refused, TimeSpan Wait) Admit(string account, string address)
    {
        var now = clock.GetUtcNow();
        var byName = Current(accounts, account, now);
        var byAddress = Current(addresses, address, now);
        var start = now;
        if (Penalised(byName, limits.FreeFailuresPerAccount) && byName!.NextTurn > start) start = byName.NextTurn;
        if (Penalised(byAddress, limits.FreeFailuresPerAddress) && byAddress!.NextTurn > start) start = byAddress.NextTurn;
        if (start - now > limits.MaxWait)
        {
            return (true, TimeSpan.Zero);
        }

        if (Penalised(byName, limits.FreeFailuresPerAccount)) byName!.NextTurn = start + Delay(byName, limits.FreeFailuresPerAccount);
        if (Penalised(byAddress, limits.FreeFailuresPerAddress)) byAddress!.NextTurn = start + Delay(byAddress, limits.FreeFailuresPerAddress);
        return (false, start - now);
    }

    /// <summary>A wrong password: one more failure for the name and the address. True when either just ran out of free ones.</summary>
    public bool Failed(string account, string address)
    {
        var now = clock.GetUtcNow();
        var first = Fail(accounts, account, now, limits.FreeFailuresPerAccount);
        var second = Fail(addresses, address, now, limits.FreeFailuresPerAddress);
        return first || second;
    }

    /// <summary>The right password: the name's failures are forgotten (the address's stay, so guessers cannot clear them).</summary>
    public void Succeeded(string account) => accounts.Remove(account);

    private bool Fail(Dictionary<string, Entry> table, string key, DateTimeOffset now, int free)
    {
        var entry = Current(table, key, now);
        if (entry is null)
        {
            MakeRoom(table, now);
            table[key] = entry = new Entry();
        }

        entry.Failures++;
        entry.LastFailure = now;
        if (Penalised(entry, free))
        {
            var after = now + Delay(entry, free);
            if (after > entry.NextTurn) entry.NextTurn = after;
        }

        return entry.Failures == free;
    }

    private Entry? Current(Dictionary<string, Entry> table, string key, DateTimeOffset now)
    {
        if (!table.TryGetValue(key, out var entry)) return null;
        if (now - entry.LastFailure <= limits.Memory || entry.NextTurn > now) return entry;
        table.Remove(key);
        return null;
    }

    private static bool Penalised(Entry? entry, int free) => entry is not null && entry.Failures >= free;

    private TimeSpan Delay(Entry entry, int free)
    {
        var doublings = Math.Min(entry.Failures - free, 30);
        var delay = limits.BaseDelay * Math.Pow(2, doublings);
        return delay < limits.MaxDelay ? delay : limits.MaxDelay;
    }

    // Quiet entries go first; when every entry is recent, the oldest failures make way.
    private void MakeRoom(Dictionary<string, Entry> table, DateTimeOffset now)
    {
        if (table.Count < limits.MaxEntries) return;
        foreach (var key in table.Where(p => now - p.Value.LastFailure > limits.Memory && p.Value.NextTurn <= now).Select(p => p.Key).ToList())
        {
            table.Remove(key);
        }

        if (table.Count < limits.MaxEntries) return;
        foreach (var key in table.OrderBy(p => p.Value.LastFailure).Take(table.Count - limits.MaxEntries * 9 / 10).Select(p => p.Key).ToList())
        {
            table.Remove(key);
        }
    }

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset LastFailure;
        public DateTimeOffset NextTurn;
    }
}
