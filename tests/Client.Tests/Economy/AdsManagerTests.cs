using Helper;
using Platform;

namespace Client.Tests.Economy;

[Collection("Global")]
public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose this scene and build another with different
    /// networks; Dispose then releases whichever is current.
    /// </summary>
    private EconomyScene scene = new();
    private readonly List<AdsStatusCode> results = new();
    private readonly List<bool> onMainThread = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The thread is noted inside the callback, since a check made later in the test body would say
    /// nothing about where the answer came from.
    /// </summary>
    private void Record(AdsStatusCode code)
    {
        results.Add(code);
        onMainThread.Add(MainThread.IsCurrent);
    }

    private void WaitForPrimaryFill() => scene.Until(() => AdsManager.IsRewardedVideoReady, "a rewarded video to load");

    [Fact]
    public void A_video_watched_to_the_end_earns_the_reward_counts_once_and_answers_on_the_main_loop()
    {
        WaitForPrimaryFill();
        AdsManager.ShowRewardedVideo(Record);
        Assert.NotNull(StandInAdPlayer.Current);
        // The music is silent only while the video is up; it must be back once the reward has been
        // answered.
        Assert.True(scene.MusicMuted);

        scene.Until(() => results.Count > 0, "the reward");
        Assert.Equal([AdsStatusCode.OkUserEarnedReward], results);
        Assert.Equal([true], onMainThread);
        Assert.Equal(1, AdsManager.ADS_COUNT);
        Assert.False(scene.MusicMuted);
        Assert.Contains(("ShowRewardedVideo", ""), scene.Analytics.Custom("AdsManager"));
    }

    [Fact]
    public void Closing_the_video_early_is_not_watched_and_does_not_count()
    {
        WaitForPrimaryFill();
        AdsManager.ShowRewardedVideo(Record);
        scene.Tick(3);
        // The click comes before the 0.5 s video ends, so the answer is "not watched" and the
        // daily count stays 0.
        scene.Host.Click("StandInAd/Close");

        scene.Until(() => results.Count > 0, "the answer");
        Assert.Equal([AdsStatusCode.OkUserDoesNotWatchAdsDoneYet], results);
        Assert.Equal(0, AdsManager.ADS_COUNT);
    }

    [Fact]
    public void Without_fill_a_waiting_request_gets_no_fill_and_a_second_request_meanwhile_is_refused_at_once()
    {
        scene.Dispose();
        scene = new EconomyScene(fill: false);
        // the start-up loads fail first (that first failure is retried later, by the rule)
        scene.Until(() => scene.PrimarySettings.Replies >= 2 && scene.FallbackSettings.Replies >= 2, "the first loads to fail");
        // The replies are counted on the network side; a few more frames let the manager handle
        // them.
        scene.Tick(3);
        Assert.False(AdsManager.IsRewardedVideoReady);

        AdsManager.ShowRewardedVideo(Record);
        var second = new List<AdsStatusCode>();
        AdsManager.ShowRewardedVideo(second.Add);
        // Checked without a tick in between: the refusal comes from inside the call, while the
        // first request goes on waiting and is answered later.
        Assert.Equal([AdsStatusCode.NoFill], second);

        scene.Until(() => results.Count > 0, "the no-fill answer");
        Assert.Equal([AdsStatusCode.NoFill], results);
        // The flag has to be released after a failure too, or later requests would go on being
        // refused.
        Assert.False(AdsManager.Instance!.IsServingRequest);
    }

    [Fact]
    public void The_daily_limit_refuses_until_local_midnight_and_the_first_request_after_it_starts_a_new_count()
    {
        var today = new DateTime(2024, 5, 1, 23, 59, 0);
        // The lambda captures the variable, so assigning today later moves the clock. The clock
        // must be replaced before the reset time is worked out from it.
        CustomDateTime.LocalNow = () => today;
        AdsManager.TS_NEXT_RESET_ADS = CustomDateTime.Tomorrow0hMillitime();
        AdsManager.ADS_COUNT = AdsManager.LIMIT_ADS_PER_DAY;
        // At the limit IsRewardedVideoReady stays false even with a video loaded, so
        // WaitForPrimaryFill would time out here.
        WaitForAnyLoad();
        Assert.False(AdsManager.IsRewardedVideoReady);

        AdsManager.ShowRewardedVideo(Record);
        Assert.Equal([AdsStatusCode.LimitPerDay], results);
        Assert.Null(StandInAdPlayer.Current);

        // One second past midnight the stored reset time has gone by, so the request itself sets
        // the count to 0 and moves the reset to the following midnight, 3 May. The count becomes 1
        // only when the reward is earned.
        today = new DateTime(2024, 5, 2, 0, 0, 1);
        results.Clear();
        AdsManager.ShowRewardedVideo(Record);
        Assert.Equal(0, AdsManager.ADS_COUNT);
        Assert.Equal(CustomDateTime.Tomorrow0hMillitime(), AdsManager.TS_NEXT_RESET_ADS);
        scene.Until(() => results.Count > 0, "the reward after midnight");
        Assert.Equal([AdsStatusCode.OkUserEarnedReward], results);
        Assert.Equal(1, AdsManager.ADS_COUNT);
    }

    private void WaitForAnyLoad() => scene.Until(() => scene.PrimarySettings.Replies >= 2, "the first loads");

    [Fact]
    public void An_interstitial_comes_every_few_room_ends_and_a_due_one_without_an_ad_still_resets_the_counter()
    {
        scene.Until(() => scene.PrimarySettings.Replies >= 3, "the interstitial to load");
        scene.Tick(2);
        var shown = new List<bool>();
        // Each pass adds two values, whether an ad is showing and whether the music is muted. The
        // first two room ends give false pairs and the third gives the true pair.
        for (int end = 0; end < 3; end++)
        {
            AdsManager.CheckAndShowInterstitialVideo();
            shown.Add(StandInAdPlayer.Current != null);
            shown.Add(scene.MusicMuted);
        }
        Assert.Equal([false, false, false, false, true, true], shown);
        Assert.Equal(scene.Config.InterstitialAdsCountToShow, AdsManager.INTERSTITIAL_ADS_REMAIN);
        Assert.Single(scene.Analytics.Custom("AdsManager"), e => e == ("ShowInterstitialVideo", ""));
        StandInAdPlayer.Current!.Close();
        scene.Until(() => !scene.MusicMuted, "the music back after the interstitial");

        // with a count of 0 every end is due; with nothing loaded the counter resets all the same
        scene.Config.UpdateOtherConfigVersion(Networking.DataObject.ParseJson("{\"Version\":9,\"InterstitialAdsCountToShow\":0}"));
        // From here on loads fail, so the next two calls are due but find no new ad.
        scene.PrimarySettings.Fill = false;
        AdsManager.INTERSTITIAL_ADS_REMAIN = 1;
        AdsManager.CheckAndShowInterstitialVideo();
        AdsManager.CheckAndShowInterstitialVideo();
        Assert.Equal(0, AdsManager.INTERSTITIAL_ADS_REMAIN);
        // One event from the ad that was shown plus one from each of the two later calls: a due
        // interstitial is logged even when none can be shown.
        Assert.Equal(3, scene.Analytics.Custom("AdsManager").Count(e => e.Content == "ShowInterstitialVideo"));
    }

    [Fact]
    public void A_fallback_failure_never_answers_a_request_the_first_network_serves()
    {
        scene.Dispose();
        var placements = new ScriptedPlacements();
        scene = new EconomyScene(extend: _ => PlatformServices.FallbackAdNetwork = placements);
        // Long enough for the video to be still playing after the 0.2 s and 0.3 s runs below, when
        // the results must still be empty.
        scene.PrimarySettings.RewardedSeconds = 1.0;
        WaitForPrimaryFill();

        AdsManager.ShowRewardedVideo(Record);
        scene.Run(0.2);
        // The failure is reported from another thread, as a real network might do; Join makes sure
        // it has been delivered before the frames that could wrongly pass it on.
        var worker = new Thread(() => placements.Listener!.OnAdFailedToLoad("rewardedVideo_Android", "No fill"));
        worker.Start();
        worker.Join();
        scene.Run(0.3);
        Assert.Empty(results);

        scene.Until(() => results.Count > 0, "the first network's answer");
        Assert.Equal([AdsStatusCode.OkUserEarnedReward], results);
    }

    [Fact]
    public void Without_networks_requests_answer_no_fill_and_nothing_fails()
    {
        scene.Dispose();
        // the hooks install stand-ins; taking them away before the scene comes alive leaves the manager without networks
        scene = new EconomyScene(extend: _ =>
        {
            PlatformServices.AdNetwork = null;
            PlatformServices.FallbackAdNetwork = null;
        }, installAds: false);
        scene.Tick(2);

        // A request without a callback must be accepted as well; the single NoFill below belongs
        // to the second request.
        AdsManager.ShowRewardedVideo(null);
        AdsManager.ShowRewardedVideo(Record);
        AdsManager.INTERSTITIAL_ADS_REMAIN = 1;
        AdsManager.CheckAndShowInterstitialVideo();
        scene.Run(0.3);
        Assert.Equal([AdsStatusCode.NoFill], results);
        Assert.False(AdsManager.IsRewardedVideoReady);
        Assert.False(AdsManager.Instance!.HasBanner);
    }

    /// <summary>
    /// Never loads or shows anything by itself. It only keeps the latest listener, so that a test
    /// can raise a failure at a chosen moment; the listener is null until Initialize or Load has
    /// been called.
    /// </summary>
    private sealed class ScriptedPlacements : IPlacementAdNetwork
    {
        public IPlacementAdListener? Listener;

        public bool IsInitialized => true;

        public void Initialize(string gameId, bool testMode, IPlacementAdListener listener) => Listener = listener;

        public void Load(string placementId, IPlacementAdListener listener) => Listener = listener;

        public void Show(string placementId, IPlacementAdListener listener)
        {
        }
    }
}
