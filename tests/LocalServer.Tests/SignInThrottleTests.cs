/*
 * Checks how failed sign-ins slow down and then block further password checks. The first class
 * calls SignInThrottle directly: Admit says whether a check may run and after what wait, Failed
 * and Succeeded report its outcome, and a hand-moved clock makes the waits exact. The second class
 * starts a real server for each test, in a folder of its own, and sends logins over the network to
 * see that slow or waiting checks hold up nobody else and that refusals get a reply code of their
 * own.
 */
using System.Collections.Concurrent;
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Tests;

/// <summary>The limits on password guessing, on a clock the test moves.</summary>
public sealed class SignInThrottleTests
{
    /// <summary>
    /// BaseDelay is one second here, so an expected wait reads as a plain number: 1, 2, 4, then 8
    /// at MaxDelay.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the clock starts afresh every
    /// time.
    /// </summary>
    private readonly ManualClock clock = new();

    /// <summary>
    /// The defaults let an address fail far more often than a name, so a test that leaves them
    /// alone sees the name's limit first.
    /// </summary>
    private SignInThrottle Throttle(int perAccount = 3, int perAddress = 10, int maxEntries = 50_000) => new(clock, new SignInLimits
    {
        FreeFailuresPerAccount = perAccount,
        FreeFailuresPerAddress = perAddress,
        BaseDelay = Second,
        MaxDelay = 8 * Second,
        MaxWait = 8 * Second,
        Memory = TimeSpan.FromMinutes(15),
        MaxEntries = maxEntries,
    });

    /// <summary>
    /// Time stands still unless a test sets Now, so calls made in a row happen at the same instant.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void The_free_failures_cost_nothing_then_each_wait_doubles_up_to_the_longest()
    {
        var throttle = Throttle();
        var waits = new List<double>();
        // Admit comes before Failed in each round, so round i sees i earlier failures. The fourth
        // round (i = 3) is the first with no free failure left and waits 1 s, and the seventh
        // reaches the 8 s cap.
        for (var i = 0; i < 8; i++)
        {
            var (refused, wait) = throttle.Admit("tester1", "10.0.0.1");
            Assert.False(refused);
            waits.Add(wait.TotalSeconds);
            // The wait is served before the failure is reported. Without this step the turns would
            // queue up behind each other and the waits would no longer be the bare delays.
            clock.Now += wait;
            throttle.Failed("tester1", "10.0.0.1");
        }

        Assert.Equal([0, 0, 0, 1, 2, 4, 8, 8], waits);
    }

    [Fact]
    public void Guesses_at_once_take_turns_a_delay_apart_and_those_past_the_longest_wait_are_refused_unchecked()
    {
        var throttle = Throttle();
        for (var i = 0; i < 4; i++) throttle.Failed("tester1", "10.0.0.1"); // next delay 2 s, turn in 2 s

        // These come from an address with no failures, so the queue belongs to the name. The clock
        // does not move: the turns fall at 2, 4, 6 and 8 s, and a fifth at 10 s would exceed the
        // MaxWait of 8 s, so it is refused with a wait of zero.
        var turns = Enumerable.Range(0, 6).Select(_ => throttle.Admit("tester1", "10.0.0." + 2)).ToList();
        Assert.Equal([(false, 2.0), (false, 4), (false, 6), (false, 8), (true, 0), (true, 0)],
            turns.Select(t => (t.Refused, t.Wait.TotalSeconds)));
    }

    [Fact]
    public void The_right_password_forgets_the_names_failures_but_not_the_addresss()
    {
        var throttle = Throttle(perAccount: 2, perAddress: 4);
        throttle.Failed("a", "10.0.0.1");
        throttle.Failed("a", "10.0.0.1");
        // Asking from another address leaves the name's two failures as the one cause of the wait.
        Assert.Equal(Second, throttle.Admit("a", "10.0.0.9").Wait);
        throttle.Succeeded("a");
        Assert.Equal(TimeSpan.Zero, throttle.Admit("a", "10.0.0.9").Wait);

        // the address keeps counting over every name tried from it
        Assert.False(throttle.Failed("b", "10.0.0.1"));
        // Failed returns true here because a's two failures, b's and c's make four from this
        // address, and Succeeded took none of them away.
        Assert.True(throttle.Failed("c", "10.0.0.1")); // the fourth from the address ends its free ones
        Assert.Equal(Second, throttle.Admit("fresh", "10.0.0.1").Wait);
        Assert.Equal(TimeSpan.Zero, throttle.Admit("fresh", "10.0.0.2").Wait); // a normal sign-in elsewhere keeps its speed
    }

    [Fact]
    public void Failures_are_forgotten_after_a_quiet_while_and_the_tables_stay_bounded()
    {
        var throttle = Throttle(maxEntries: 100);
        for (var i = 0; i < 5; i++) throttle.Failed("tester1", "10.0.0.1");
        // Sixteen minutes is just past the Memory of fifteen, so all five failures have lapsed.
        clock.Now += TimeSpan.FromMinutes(16);
        Assert.Equal((false, TimeSpan.Zero), throttle.Admit("tester1", "10.0.0.1"));

        // A thousand different names and addresses against a MaxEntries of 100. The whole run
        // spans one second of clock time, so no entry can have lapsed by age and room has to be
        // made by dropping some. The millisecond steps give the entries distinct ages.
        for (var i = 0; i < 1000; i++)
        {
            clock.Now += TimeSpan.FromMilliseconds(1);
            throttle.Failed("name" + i, "10.0.1." + i);
        }

        // the newest names are remembered, the oldest made way
        Assert.Equal((false, TimeSpan.Zero), throttle.Admit("name0", "10.0.9.9"));
        for (var i = 0; i < 3; i++) throttle.Failed("name999", "10.0.9.9");
        // The address differs from the one that just failed, so a wait can come from the name
        // alone.
        Assert.NotEqual(TimeSpan.Zero, throttle.Admit("name999", "10.0.9.8").Wait);
    }
}

/// <summary>Password checks over TLS: off the state lock, and limited.</summary>
public sealed class PasswordCheckTests : IDisposable
{
    private readonly string data = ServerFixture.NewFolder("data");

    public void Dispose() => ServerFixture.TryDelete(data);

    /// <summary>
    /// Port 0 lets the system pick a free port. The iteration count sets how long a password check
    /// takes: millions to make it slow enough to observe, a thousand where speed matters.
    /// </summary>
    private ServerOptions Options(int iterations, SignInLimits? limits = null) => new()
    {
        Port = 0,
        DataFolder = data,
        ConfigFolder = data,
        PasswordIterations = iterations,
        SeedAccounts = false,
        SignInLimits = limits ?? new SignInLimits(),
    };

    [Fact]
    public async Task Another_players_request_is_answered_while_a_password_is_being_checked()
    {
        // a check of several hundred milliseconds at least, however fast the machine
        await using var server = await ServerFixture.StartAsync(Options(iterations: 3_000_000), new ConcurrentQueue<string>());
        await using var player = await Peer.SignInAsync(server);
        await using var guesser = await TestClient.ConnectAsync(server);

        // The request is sent without awaiting its reply, which is matched by the id 7. The name
        // is not registered, so the test also relies on the server doing the slow check for
        // unknown names: a quick refusal would complete the guess too early.
        await guesser.SendRequestAsync("login", 7, Requests.Account("no-such-player", "guess"));
        var guess = guesser.ReplyAsync(7);
        await Task.Delay(50); // the guess reaches the server first
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(0, await player.ResultAsync("getFriend"));
        }

        Assert.False(guess.IsCompleted, "the other player waited for the password check");
        Assert.Equal(1, (await guess).ScriptData.GetInt("e"));
    }

    [Fact]
    public async Task A_sign_in_waiting_its_turn_holds_up_neither_the_connections_pings_nor_its_end()
    {
        // One wrong guess uses up the free failure and puts the next turn an hour away. MaxWait is
        // longer than that, so the next login is left waiting instead of being refused.
        var limits = new SignInLimits
        {
            FreeFailuresPerAccount = 1,
            BaseDelay = TimeSpan.FromHours(1),
            MaxDelay = TimeSpan.FromHours(1),
            MaxWait = TimeSpan.FromHours(2),
        };
        var logs = new ConcurrentQueue<string>();
        await using var server = await ServerFixture.StartAsync(Options(iterations: 1000, limits), logs);
        // Not declared with await using, because the test closes this connection itself while the
        // login is still waiting.
        var client = await TestClient.ConnectAsync(server);
        Assert.Equal(0, (await client.RequestAsync("register", Requests.Register("victim1", "secret1"))).ScriptData.GetInt("e"));
        Assert.Equal(1, (await client.RequestAsync("login", Requests.Account("victim1", "guess-1"))).ScriptData.GetInt("e"));

        await client.SendRequestAsync("login", 50, Requests.Account("victim1", "secret1")); // its turn is an hour away
        // The text "2" is the ping, and "3" is the answer the loop below waits for.
        await client.SendTextAsync("2");
        string? frame;
        while ((frame = await client.ReceiveTextAsync()) != "3")
        {
            Assert.NotEqual(50, frame is null ? 50 : Packet.Decode(frame).ToResponse()?.ResponseId); // closed, or the sign-in answered first
        }

        // the socket's end lets the waiting check go, so the connection's session is settled at once
        await client.DisposeAsync();
        await WaitFor(() => logs.Any(l => l.Contains("Operation login", StringComparison.Ordinal) && l.Contains("the socket is gone", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Polls for about 30 s (600 times 50 ms) before failing. The condition runs once more in the
    /// assertion, so it must be repeatable.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++) await Task.Delay(50);
        Assert.True(condition());
    }

    [Fact]
    public async Task Past_its_free_failures_a_name_is_refused_even_the_right_password_until_its_turn_comes()
    {
        // no wait allowed at all: a check whose turn is not now is refused, so the outcome needs no timing
        var limits = new SignInLimits
        {
            FreeFailuresPerAccount = 2,
            FreeFailuresPerAddress = 5,
            BaseDelay = TimeSpan.FromHours(1),
            MaxDelay = TimeSpan.FromHours(1),
            MaxWait = TimeSpan.Zero,
        };
        await using var server = await ServerFixture.StartAsync(Options(iterations: 1000, limits), new ConcurrentQueue<string>());
        await using var client = await TestClient.ConnectAsync(server);
        foreach (var name in new[] { "victim1", "victim2" })
        {
            Assert.Equal(0, (await client.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData.GetInt("e"));
        }

        async Task<int?> Login(string name, string password) =>
            (await client.RequestAsync("login", Requests.Account(name, password))).ScriptData.GetInt("e");

        // a check refused unchecked is not told as a wrong password (it may be the right one): "try again later"
        const int TryLater = Operations.AccountOperations.TryLater;
        Assert.Equal(0, await Login("victim1", "secret1"));
        Assert.Equal(1, await Login("victim1", "guess-1"));
        Assert.Equal(0, await Login("victim1", "secret1")); // one failure is free, and success forgets it
        Assert.Equal(1, await Login("victim1", "guess-2"));
        // The second failure since the success, which uses up the name's two free ones. The
        // address has now counted three, as the success did not clear guess-1 from it.
        Assert.Equal(1, await Login("victim1", "guess-3"));
        Assert.Equal(TryLater, await Login("victim1", "secret1"));
        // A refused guess is not counted against the address. If it were, guess-4 for victim2
        // would be the fifth failure and guess-5 would be refused instead of checked.
        Assert.Equal(TryLater, await Login("victim1", "guess-4"));
        Assert.Equal(0, await Login("victim2", "secret1")); // another name from here still signs in

        Assert.Equal(1, await Login("victim2", "guess-4"));
        Assert.Equal(1, await Login("victim2", "guess-5")); // the fifth failure from this address
        Assert.Equal(TryLater, await Login("victim2", "secret1"));
        // This name has no failures of its own, so the refusal comes from the address.
        Assert.Equal(TryLater, await Login("someone-else", "x"));
        // A new connection from the same address gains nothing, since the counts do not belong to
        // the connection.
        await using var signedIn = await TestClient.ConnectAsync(server);
        Assert.Equal(TryLater, (await signedIn.RequestAsync("login", Requests.Account("victim2", "secret1"))).ScriptData.GetInt("e"));
    }
}
