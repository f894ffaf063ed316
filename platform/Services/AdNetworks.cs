namespace Platform;

/// <summary>
/// An advertising network that hands out one object per advertisement (rewarded, interstitial, banner), each
/// with its own callbacks. Like real networks, it raises them on its own threads: callers marshal them.
/// </summary>
public interface IAdObjectNetwork
{
    /// <summary>Starts the network; the callback gets each adapter's state by name.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, string>>? done);

    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds, bool childDirected);

    IRewardedAd CreateRewardedAd(string adUnitId);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IBannerAd CreateBanner(string adUnitId, AdPosition position);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A full-window advertisement object; it is loaded once, shown once, then replaced by a new one.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    bool IsLoaded { get; }

    event Action? Loaded;

    /// <summary>The load failed; the text is the network's error message.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The player closed the advertisement (early or after it ended).</summary>
    event Action? Closed;

    void Load();

    void Show();

    /// <summary>Frees the object; it raises nothing afterwards.</summary>
    void Destroy();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The player watched to the end; raised before <see cref="IFullScreenAd.Closed"/>.</summary>
    event Action? EarnedReward;
}

public interface IInterstitialAd : IFullScreenAd
{
}

public interface IBannerAd
{
    /// <summary>The banner earned money for an impression.</summary>
    event Action? Paid;

    void Load();

    void Destroy();
}

/// <summary>How a shown placement ended.</summary>
public enum PlacementShowState
{
    Completed,
    Skipped,
    Unknown,
}

/// <summary>What a placement network reports; each call names the placement.</summary>
public interface IPlacementAdListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string message);

    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, string message);

    void OnShowFailure(string placementId, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, PlacementShowState state);
}

/// <summary>
/// An advertising network addressed by placement names (one rewarded and one interstitial placement). It, too,
/// reports on its own threads.
/// </summary>
public interface IPlacementAdNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, IPlacementAdListener listener);

    void Load(string placementId, IPlacementAdListener listener);

    void Show(string placementId, IPlacementAdListener listener);
}
