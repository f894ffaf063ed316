namespace Platform.Tests.Services;

/// <summary>
/// StandInAdPlayer.Current is static state, and xunit runs the tests of one collection one after
/// another, so no other test in this collection can change it meanwhile.
/// </summary>
[Collection("Global")]
public sealed class StandInAdsTests
{
    private static bool WaitFor(HeadlessHost host, Func<bool> condition) => host.TickInRealTimeUntil(condition, 10);

    [Fact]
    public void Loads_answer_off_the_main_thread_and_a_played_ad_counts_down_and_earns_only_at_its_end()
    {
        var host = new HeadlessHost();
        MainThread.Attach();
        // The short delay keeps the load asynchronous but quick; the two rewarded seconds are the
        // basis for the countdown values asserted below.
        var settings = new StandInAdSettings { LoadDelay = TimeSpan.FromMilliseconds(20), RewardedSeconds = 2 };
        var network = new StandInAdObjectNetwork(settings);
        var events = new List<string>();
        int loadThread = -1;

        var ad = network.CreateRewardedAd("unit");
        ad.Loaded += () => loadThread = Environment.CurrentManagedThreadId;
        ad.EarnedReward += () => { lock (events) events.Add("earned"); };
        ad.Closed += () => { lock (events) events.Add("closed"); };
        ad.Load();
        Assert.True(WaitFor(host, () => ad.IsLoaded));
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);

        ad.Show();
        host.Tick();
        var countdown = host.GetNode("StandInAd/Countdown/Count").GetBehaviour<Platform.Text>()!;
        Assert.Equal("2", countdown.Content);
        // About 0.8 of the 2 seconds is left after this run, and the label shows "1", so the
        // countdown rounds up.
        host.Run(1.2);
        Assert.Equal("1", countdown.Content);
        // Closing early must give "closed" with no "earned" before it.
        host.Click("StandInAd/Close");
        Assert.True(WaitFor(host, () => { lock (events) return events.Count > 0; }));
        Assert.Equal(["closed"], events);
        Assert.Null(StandInAdPlayer.Current);

        // watched to the end: earned, then closed, without pressing anything
        var second = network.CreateRewardedAd("unit");
        second.EarnedReward += () => { lock (events) events.Add("earned"); };
        second.Closed += () => { lock (events) events.Add("closed"); };
        second.Load();
        Assert.True(WaitFor(host, () => second.IsLoaded));
        second.Show();
        host.Run(3);
        // The list still holds the first ad's "closed", so the second ad's two events bring the
        // count to 3.
        Assert.True(WaitFor(host, () => { lock (events) return events.Count == 3; }));
        Assert.Equal(["closed", "earned", "closed"], events);
    }

    [Fact]
    public void Without_fill_loads_fail_and_a_placement_not_loaded_fails_to_show()
    {
        var host = new HeadlessHost();
        var settings = new StandInAdSettings { Fill = false, LoadDelay = TimeSpan.Zero };
        var failures = new List<string>();
        var ad = new StandInAdObjectNetwork(settings).CreateInterstitialAd("unit");
        ad.FailedToLoad += m => { lock (failures) failures.Add(m); };
        ad.Load();
        Assert.True(WaitFor(host, () => { lock (failures) return failures.Count == 1; }));
        Assert.False(ad.IsLoaded);

        var placements = new StandInPlacementAdNetwork(settings);
        var listener = new Listener();
        placements.Initialize("game", false, listener);
        Assert.True(WaitFor(host, () => placements.IsInitialized));
        // Show follows without waiting for the load's answer, so the placement cannot be loaded
        // yet.
        placements.Load("rewardedVideo_Android", listener);
        placements.Show("rewardedVideo_Android", listener);
        // Three calls are expected: "init", the failed load and the failed show. The checks below
        // don't depend on the order of the two failures.
        Assert.True(WaitFor(host, () => listener.Calls.Count >= 3));
        Assert.Contains("failed-load rewardedVideo_Android", listener.Calls);
        Assert.Contains("failed-show rewardedVideo_Android", listener.Calls);
        Assert.Null(StandInAdPlayer.Current);
    }

    private sealed class Listener : IPlacementAdListener
    {
        private readonly List<string> calls = new();

        public IReadOnlyList<string> Calls
        {
            // Copies under the lock, so the polling test can read the result while callbacks on
            // another thread add to the list.
            get { lock (calls) return calls.ToArray(); }
        }

        private void Add(string call)
        {
            lock (calls) calls.Add(call);
        }

        public void OnInitializationComplete() => Add("init");

        public void OnInitializationFailed(string message) => Add("init-failed");

        public void OnAdLoaded(string placementId) => Add("loaded " + placementId);

        public void OnAdFailedToLoad(string placementId, string message) => Add("failed-load " + placementId);

        public void OnShowFailure(string placementId, string message) => Add("failed-show " + placementId);

        public void OnShowStart(string placementId) => Add("start " + placementId);

        public void OnShowClick(string placementId) => Add("click " + placementId);

        public void OnShowComplete(string placementId, PlacementShowState state) => Add("complete " + state);
    }
}
