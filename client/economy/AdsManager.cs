/*
 * Decides when a rewarded video or interstitial is shown, which network supplies it and what the
 * caller hears back. ShowRewardedVideo passes to Request, which takes a loaded ad of the first
 * network, else the fallback's, else starts a load and waits. The serving field names who owes the
 * answer; Tick, or a final load failure, gives it through Answer, which frees the manager for the
 * next request. Interstitials run from CheckAndShowInterstitialVideo to ShowInterstitial and
 * report no result. The daily count, its reset time and the interstitial countdown are kept in
 * Preferences, the rest in fields.
 */
using Helper;
using Platform;
using Tavrin;
using Tavrin.MiniSingleton;
using Tavrin.MiniSound;

/// <summary>The result of a rewarded-video request.</summary>
public enum AdsStatusCode
{
    OkUserEarnedReward = 0,
    /// <summary>
    /// Also the result when the fallback accepted the request but failed to show its video: that
    /// path ends with no gift recorded.
    /// </summary>
    OkUserDoesNotWatchAdsDoneYet = 1,
    /// <summary>
    /// Besides a failed load, this answers a request made while another is pending, or when there
    /// is no manager or no first network to load from.
    /// </summary>
    NoFill = 2,
    LimitPerDay = 3,
}

/// <summary>
/// Shows advertisements from two networks, the first tried first and the second as fallback: rewarded videos
/// for the watch-ad packs, the spin and the free coins (at most <see cref="LIMIT_ADS_PER_DAY"/> a local day) and
/// an interstitial every few room ends. The networks report on their own threads; their callbacks are moved
/// to the main loop, record flags there, and a tick every 0.1 s turns the flags into the caller's result.
/// Music is muted while an advertisement plays.
/// </summary>
public partial class AdsManager : Singleton<AdsManager>, IPlacementAdListener
{
    public const int LIMIT_ADS_PER_DAY = 40;
    /// <summary>
    /// Counts load attempts, not repeats: at 2 the first failure lowers the counter to 1 and loads
    /// again after RetryLoadSeconds, and the second failure is final.
    /// </summary>
    public const int LIMIT_RETRY_TIME_ADS_FAILED = 2;
    /// <summary>
    /// Final load failures needed before a waiting request is answered with NoFill; at 1 the first
    /// one is enough.
    /// </summary>
    public const int CACHE_ADS_COUNT = 1;
    public const double TickSeconds = 0.1;
    public const double RetryLoadSeconds = 10;
    public const double FallbackReloadSeconds = 2;

    /// <summary>
    /// These names address saved values. Under a changed name the getter finds nothing and returns
    /// its default, so the day's count would restart at 0 and the countdown at 3.
    /// </summary>
    public const string ADS_COUNT_KEY = "AdsManager_ADS_COUNT";
    public const string TS_NEXT_RESET_ADS_KEY = "AdsManager_TS_NEXT_RESET_ADS";
    public const string INTERSTITIAL_ADS_REMAIN_KEY = "AdsManager_INTERSTITIAL_ADS_REMAIN";

    // settings (scene data)
    public string rewardVideoAndroid = "";
    public string testRewardVideoAndroid = "";
    public string interstitialVideoAndroid = "";
    public string testInterstitialVideoAndroid = "";
    public string bannerViewAndroid = "";
    public string testBannerViewAndroid = "";
    public List<string> testDeviceIdLst = new();
    public string fallbackGameId = "";
    /// <summary>
    /// Compared with GameManager.DeviceId to start the fallback in test mode; the list above goes
    /// to the first network instead.
    /// </summary>
    public List<string> fallbackTestDeviceIdLst = new();

    private string adUnitId = "";
    private string adInterstitialUnitId = "";
    private string adBannerViewUnitId = "";
    private readonly string rewardVideo = "rewardedVideo_Android";
    private readonly string interstitialVideo = "video_Android";

    /// <summary>
    /// OnInit adds a single slot, and only when the first network exists, so an empty list means
    /// there is nothing to load into.
    /// </summary>
    private readonly List<IRewardedAd?> rewardedAdLst = new();
    private IInterstitialAd? interstitialAd;
    private IBannerAd? bannerView;
    /// <summary>
    /// Held from Request until Answer takes it; it belongs to the one pending request.
    /// </summary>
    private Action<AdsStatusCode>? tempCallback;
    /// <summary>
    /// True only while serving is WaitingForPrimary: it tells a load result that a caller is
    /// waiting for it.
    /// </summary>
    private bool waitingForAds;
    private int loadAdFailCount;
    private int retryTime = LIMIT_RETRY_TIME_ADS_FAILED;
    private int retryTimeInterstitial = LIMIT_RETRY_TIME_ADS_FAILED;
    /// <summary>
    /// isRewarded and isClosed are a pair for the first network. Tick reads the reward only once
    /// the close is recorded, so a reward callback that arrives just after the close still counts
    /// if it runs before that tick.
    /// </summary>
    private bool isRewarded;
    private bool isClosed;
    private bool canReceiveGift;
    private bool isRewardVideoClosed;
    private bool isRewardVideoLoadDone;
    private bool isInterstitialVideoClosed;
    private bool isInterstitialVideoLoadDone;
    private bool isPrimaryInterstitialClosed;
    private double nextTimer;

    // Which network answers the pending rewarded request: only that one may answer it.
    private enum Server { None, WaitingForPrimary, Primary, Fallback }

    /// <summary>
    /// Anything but None makes Request refuse new callers, so each path that sets it must end in
    /// Answer.
    /// </summary>
    private Server serving = Server.None;

    public static int ADS_COUNT
    {
        get => Preferences.GetInt(ADS_COUNT_KEY, 0);
        set => Store(() => Preferences.SetInt(ADS_COUNT_KEY, value));
    }

    /// <summary>Device-local midnight (milliseconds, device wall time) at which the daily count starts again.</summary>
    public static long TS_NEXT_RESET_ADS
    {
        // Defaults to 0, a time already past, so the first request on a device sets the real reset
        // time.
        get => Preferences.GetLong(TS_NEXT_RESET_ADS_KEY, 0);
        set => Store(() => Preferences.SetLong(TS_NEXT_RESET_ADS_KEY, value));
    }

    public static int INTERSTITIAL_ADS_REMAIN
    {
        get => Preferences.GetInt(INTERSTITIAL_ADS_REMAIN_KEY, 3);
        set => Store(() => Preferences.SetInt(INTERSTITIAL_ADS_REMAIN_KEY, value));
    }

    private static void Store(Action write)
    {
        write();
        Preferences.Save();
    }

    private static IAdObjectNetwork? Primary => PlatformServices.AdNetwork;

    private static IPlacementAdNetwork? Fallback => PlatformServices.FallbackAdNetwork;

    /// <summary>True when a rewarded video can be shown now: the daily count allows it and either network has one loaded.</summary>
    public static bool IsRewardedVideoReady
    {
        get
        {
            var manager = Instance;
            if (manager == null || ADS_COUNT >= LIMIT_ADS_PER_DAY) return false;
            if (manager.rewardedAdLst.Any(ad => ad is { IsLoaded: true })) return true;
            // This flag is the manager's own record of the fallback's load: OnAdLoaded sets it and
            // Tick clears it when that video has closed or failed.
            return Fallback is { IsInitialized: true } && manager.isRewardVideoLoadDone;
        }
    }

    /// <summary>A rewarded request is pending (waiting for a load or being shown).</summary>
    public bool IsServingRequest => serving != Server.None;

    protected override void OnInit()
    {
        base.OnInit();
        var config = GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;
        // A missing config counts as not testing, so the live ids are used.
        bool test = config is { IsTestAds: true };
        adUnitId = (test ? testRewardVideoAndroid : rewardVideoAndroid).Trim();
        adInterstitialUnitId = (test ? testInterstitialVideoAndroid : interstitialVideoAndroid).Trim();
        adBannerViewUnitId = (test ? testBannerViewAndroid : bannerViewAndroid).Trim();

        if (Primary is { } primary)
        {
            primary.Initialize(states => OnMain(() =>
            {
                foreach (var (adapter, state) in states) xDebug.Log("[AdsManager] adapter " + adapter + ": " + state);
            }));
            primary.SetRequestConfiguration(testDeviceIdLst, childDirected: false);
            // The empty slot must exist first: LoadRewardedAd returns at once for an index outside
            // the list.
            rewardedAdLst.Add(null);
            LoadRewardedAd(0);
            retryTime = LIMIT_RETRY_TIME_ADS_FAILED;
            LoadInterstitial();
            LoadBanner();
        }
        // Started whether or not the first network exists, so the fallback can serve alone.
        Scheduler.Start(InitFallbackWhenRootExists());
    }

    private System.Collections.IEnumerator InitFallbackWhenRootExists()
    {
        while (!GameManager.IsExists) yield return null;
        // The wait can last many frames, so the manager may be gone by now. It is needed because
        // the next line reads the device id from GameManager.
        if (IsDestroyed || Fallback is not { } fallback) yield break;
        bool testMode = fallbackTestDeviceIdLst.Contains(GameManager.DeviceId);
        fallback.Initialize(fallbackGameId.Trim(), testMode, this);
    }

    /// <summary>Network callbacks arrive on the networks' threads; everything they touch lives on the main loop.</summary>
    private void OnMain(Action action) => MainThread.Post(() =>
    {
        // Tested when the action runs, not when it is posted, because the manager can be destroyed
        // in between.
        if (!IsDestroyed) action();
    });

    // ---- the first network ----

    private void LoadRewardedAd(int index)
    {
        if (index < 0 || index >= rewardedAdLst.Count || ADS_COUNT >= LIMIT_ADS_PER_DAY || Primary is not { } primary) return;
        rewardedAdLst[index]?.Destroy();
        var ad = primary.CreateRewardedAd(adUnitId);
        // The handlers capture this ad object, which lets them tell its events from those of an ad
        // that has since replaced it in the slot.
        ad.Loaded += () => OnMain(() => OnRewardedLoaded(ad));
        ad.FailedToLoad += message => OnMain(() => OnRewardedFailedToLoad(ad, message));
        ad.EarnedReward += () => OnMain(() => isRewarded = true);
        ad.Closed += () => OnMain(() => OnRewardedClosed(ad));
        // Stored before Load, because OnRewardedLoaded ignores an ad that is not in the list.
        rewardedAdLst[index] = ad;
        ad.Load();
    }

    private void OnRewardedLoaded(IRewardedAd ad)
    {
        // With nobody waiting the ad simply stays loaded in its slot for a later request; an ad
        // already replaced is ignored.
        if (!waitingForAds || !rewardedAdLst.Contains(ad)) return;
        waitingForAds = false;
        serving = Server.Primary;
        ad.Show();
        MuteMusic();
    }

    private void OnRewardedFailedToLoad(IRewardedAd ad, string message)
    {
        xDebug.LogError("[AdsManager] rewarded ad failed to load: " + message);
        // A waiting caller hears nothing yet: the request stays pending through the delay and is
        // answered after the next attempt.
        if (retryTime > 1)
        {
            retryTime--;
            Scheduler.Delay(RetryLoadSeconds, () =>
            {
                if (IsDestroyed) return;
                // Gives -1 if another load replaced this ad during the delay, and the retry is
                // then dropped.
                int index = rewardedAdLst.IndexOf(ad);
                if (index >= 0) LoadRewardedAd(index);
            });
            return;
        }
        if (!waitingForAds) return;
        loadAdFailCount++;
        if (loadAdFailCount < CACHE_ADS_COUNT) return;
        loadAdFailCount = 0;
        waitingForAds = false;
        Answer(AdsStatusCode.NoFill);
    }

    private void OnRewardedClosed(IRewardedAd ad)
    {
        // Only recorded here; Tick counts the view and answers the caller, while the slot starts
        // loading its next ad at once.
        isClosed = true;
        int index = rewardedAdLst.IndexOf(ad);
        if (index >= 0) LoadRewardedAd(index);
    }

    private void LoadInterstitial()
    {
        if (Primary is not { } primary) return;
        interstitialAd?.Destroy();
        var ad = primary.CreateInterstitialAd(adInterstitialUnitId);
        ad.Loaded += () => OnMain(() => retryTimeInterstitial = LIMIT_RETRY_TIME_ADS_FAILED);
        ad.FailedToLoad += message => OnMain(() =>
        {
            xDebug.LogError("[AdsManager] interstitial failed to load: " + message);
            // A replaced ad must not use up a retry of the current one. A successful load restores
            // the counter, so only two failures in a row end the attempts.
            if (retryTimeInterstitial <= 1 || ad != interstitialAd) return;
            retryTimeInterstitial--;
            Scheduler.Delay(RetryLoadSeconds, () =>
            {
                if (!IsDestroyed && ad == interstitialAd) LoadInterstitial();
            });
        });
        ad.Closed += () => OnMain(() =>
        {
            isPrimaryInterstitialClosed = true;
            LoadInterstitial();
        });
        interstitialAd = ad;
        ad.Load();
    }

    private void LoadBanner()
    {
        bannerView?.Destroy();
        // Cleared before the early return so that HasBanner is false when no new banner is made.
        bannerView = null;
        if (string.IsNullOrEmpty(adBannerViewUnitId) || Primary is not { } primary) return;
        bannerView = primary.CreateBanner(adBannerViewUnitId, AdPosition.Top);
        bannerView.Paid += () => OnMain(() => FirebaseManager.CustomEvent("BannerViewPadEvent"));
        bannerView.Load();
    }

    /// <summary>Whether a banner exists (none with an empty banner unit id).</summary>
    public bool HasBanner => bannerView != null;

    // ---- the fallback network (its listener calls come on its threads) ----

    private bool IsRewardedPlacement(string placementId) => placementId == rewardVideo;

    public void OnInitializationComplete() => OnMain(() =>
    {
        if (Fallback is not { } fallback) return;
        fallback.Load(rewardVideo, this);
        fallback.Load(interstitialVideo, this);
    });

    public void OnInitializationFailed(string message) => OnMain(() => xDebug.LogError("[AdsManager] fallback network failed to start: " + message));

    public void OnAdLoaded(string placementId) => OnMain(() =>
    {
        if (IsRewardedPlacement(placementId)) isRewardVideoLoadDone = true;
        else isInterstitialVideoLoadDone = true;
    });

    public void OnAdFailedToLoad(string placementId, string message) => OnMain(() =>
    {
        xDebug.LogError("[AdsManager] " + placementId + " failed to load: " + message);
        MarkFallbackClosed(placementId);
    });

    public void OnShowFailure(string placementId, string message) => OnMain(() =>
    {
        xDebug.LogError("[AdsManager] " + placementId + " failed to show: " + message);
        MarkFallbackClosed(placementId);
    });

    public void OnShowStart(string placementId) => OnMain(() => xDebug.Log("[AdsManager] show start " + placementId));

    public void OnShowClick(string placementId) => OnMain(() => xDebug.Log("[AdsManager] show click " + placementId));

    public void OnShowComplete(string placementId, PlacementShowState state) => OnMain(() =>
    {
        if (IsRewardedPlacement(placementId))
        {
            // Set before the closed flag below, since Tick reads the two together and then clears
            // both.
            canReceiveGift = state == PlacementShowState.Completed;
            if (state == PlacementShowState.Unknown) xDebug.LogError("The ad did not finish due to an error.");
            isRewardVideoClosed = true;
        }
        else
        {
            isInterstitialVideoClosed = true;
        }
    });

    /// <summary>
    /// A failed load or show takes the same road as a finished video: Tick drops the loaded flag,
    /// answers a caller the fallback was serving, and loads again after FallbackReloadSeconds. A
    /// placement that keeps failing to load is therefore tried again and again.
    /// </summary>
    private void MarkFallbackClosed(string placementId)
    {
        if (IsRewardedPlacement(placementId)) isRewardVideoClosed = true;
        else isInterstitialVideoClosed = true;
    }

    // ---- the tick ----

    protected override void OnFrame()
    {
        double now = Platform.Time.TimeSinceStart;
        if (now < nextTimer) return;
        // Counted from now, not from the last due time, so a long frame gives one tick and no
        // catching up: due at 1.10 but reached at 1.35, it runs once and is next due at 1.45.
        nextTimer = now + TickSeconds;
        Tick();
    }

    private void Tick()
    {
        if (isClosed)
        {
            // Copied and cleared before Answer, because the caller's callback may start a new
            // request that uses the same flags.
            bool earned = isRewarded;
            isRewarded = false;
            isClosed = false;
            // Raised before the answer, so a request made from the callback already sees the new
            // count.
            if (earned) ADS_COUNT += 1;
            UnmuteMusic();
            if (serving == Server.Primary) Answer(earned ? AdsStatusCode.OkUserEarnedReward : AdsStatusCode.OkUserDoesNotWatchAdsDoneYet);
        }
        if (isRewardVideoClosed)
        {
            bool earned = canReceiveGift;
            // Cleared before Answer too, or a callback that asks again at once would be sent to
            // the video just used.
            isRewardVideoLoadDone = false;
            canReceiveGift = false;
            isRewardVideoClosed = false;
            UnmuteMusic();
            // A failed background load also gets here; the test keeps it from answering a request
            // that the first network is serving.
            if (serving == Server.Fallback) Answer(earned ? AdsStatusCode.OkUserEarnedReward : AdsStatusCode.OkUserDoesNotWatchAdsDoneYet);
            Scheduler.Delay(FallbackReloadSeconds, () =>
            {
                if (!IsDestroyed) Fallback?.Load(rewardVideo, this);
            });
        }
        if (isInterstitialVideoClosed)
        {
            isInterstitialVideoClosed = false;
            isInterstitialVideoLoadDone = false;
            UnmuteMusic();
            Scheduler.Delay(FallbackReloadSeconds, () =>
            {
                if (!IsDestroyed) Fallback?.Load(interstitialVideo, this);
            });
        }
        if (isPrimaryInterstitialClosed)
        {
            isPrimaryInterstitialClosed = false;
            UnmuteMusic();
        }
    }

    private void Answer(AdsStatusCode code)
    {
        // The state is reset before the call so the callback may request another video; with
        // serving still set, that request would be refused with NoFill.
        var callback = tempCallback;
        tempCallback = null;
        serving = Server.None;
        callback?.Invoke(code);
    }

    // ---- requests ----

    /// <summary>Shows a rewarded video; the result comes later through <paramref name="onCallBack"/>, at once when refused.</summary>
    public static void ShowRewardedVideo(Action<AdsStatusCode>? onCallBack)
    {
        var manager = Instance;
        if (manager == null)
        {
            onCallBack?.Invoke(AdsStatusCode.NoFill);
            return;
        }
        manager.Request(onCallBack);
    }

    private void Request(Action<AdsStatusCode>? onCallBack)
    {
        // One request at a time; a second one is refused at once rather than left unanswered.
        if (serving != Server.None)
        {
            onCallBack?.Invoke(AdsStatusCode.NoFill);
            return;
        }
        // The day changes only here, when a request is made. With 40 views stored and the reset
        // time passed, the count returns to 0 before the limit test, and the next reset is the
        // coming midnight.
        if (TS_NEXT_RESET_ADS < CustomDateTime.CurrentMillitime())
        {
            TS_NEXT_RESET_ADS = CustomDateTime.Tomorrow0hMillitime();
            ADS_COUNT = 0;
        }
        int count = ADS_COUNT;
        if (count >= LIMIT_ADS_PER_DAY)
        {
            xDebug.Log("[AdsManager] Can't show anymore. watched count: " + count + " / " + LIMIT_ADS_PER_DAY);
            onCallBack?.Invoke(AdsStatusCode.LimitPerDay);
            return;
        }
        FirebaseManager.LogCustom("AdsManager", "ShowRewardedVideo", "");
        tempCallback = onCallBack;

        var loaded = rewardedAdLst.FirstOrDefault(ad => ad is { IsLoaded: true });
        if (loaded != null)
        {
            serving = Server.Primary;
            loaded.Show();
            MuteMusic();
            return;
        }
        if (Fallback is { IsInitialized: true } fallback && isRewardVideoLoadDone)
        {
            serving = Server.Fallback;
            MuteMusic();
            fallback.Show(rewardVideo, this);
            return;
        }
        // Rules out the cases in which LoadRewardedAd(0) would return without loading and leave
        // the caller waiting for ever.
        if (Primary == null || rewardedAdLst.Count == 0)
        {
            Answer(AdsStatusCode.NoFill);
            return;
        }
        serving = Server.WaitingForPrimary;
        waitingForAds = true;
        loadAdFailCount = 0;
        LoadRewardedAd(0);
    }

    /// <summary>Called at every room end in which the player had a seat: an interstitial every few ends.</summary>
    public static void CheckAndShowInterstitialVideo()
    {
        var manager = Instance;
        if (manager == null) return;
        int remain = INTERSTITIAL_ADS_REMAIN;
        // With 3 remaining, two calls only store 2 and then 1, and the third goes on to show.
        if (remain - 1 > 0)
        {
            INTERSTITIAL_ADS_REMAIN = remain - 1;
            return;
        }
        // Returns before the countdown is restarted, so the next room end tries again.
        if (!GameManager.IsExists) return;
        // Restarted before the show, so the full count must pass again even if neither network has
        // an interstitial loaded.
        INTERSTITIAL_ADS_REMAIN = GameManager.Instance?.ConfigGame?.InterstitialAdsCountToShow ?? 3;
        FirebaseManager.LogCustom("AdsManager", "ShowInterstitialVideo", "");
        manager.ShowInterstitial();
    }

    /// <summary>
    /// Leaves serving alone, since no caller waits for a result; the close flags only bring the
    /// music back and load the next one.
    /// </summary>
    private void ShowInterstitial()
    {
        if (interstitialAd is { IsLoaded: true } ad)
        {
            MuteMusic();
            ad.Show();
        }
        else if (Fallback is { IsInitialized: true } fallback && isInterstitialVideoLoadDone)
        {
            MuteMusic();
            fallback.Show(interstitialVideo, this);
        }
    }

    private static void MuteMusic()
    {
        // A sound error must not stop the caller: Request mutes after setting serving to Fallback
        // but before Show, so an exception there would leave the request pending with no video to
        // end it.
        try
        {
            SoundManager.MuteMusic();
        }
        catch (Exception e)
        {
            xDebug.LogException(e);
        }
    }

    private static void UnmuteMusic() => SoundManager.UnmuteMusic();
}

/// <summary>The scene's sign-in-with-Apple component; the desktop has none of its services, so it does nothing.</summary>
public class AppleManager : Platform.Behaviour
{
}
