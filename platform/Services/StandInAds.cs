/*
 * Imitates two advertising networks without network traffic, one through ad objects and one
 * through named placements. Both get their load replies from StandInAdSettings.AfterLoadDelay, on
 * a pool thread, and both hand a loaded advertisement to StandInAdPlayer.Present. The player moves
 * to the main thread, builds its nodes under the current scene's root and counts down in OnFrame.
 * Its answer, watched or not, goes back through Task.Run, so listeners hear of the end on a pool
 * thread too. An advertisement must be loaded before it is shown, and showing it uses the load up.
 */
using System.Globalization;

namespace Platform;

/// <summary>
/// How the stand-in advertising networks behave: whether they fill, how long a load takes and how long an
/// advertisement plays. Read from any thread. <c>XIANGQI_ADS_FILL=0</c> makes them refuse every load and
/// <c>XIANGQI_ADS_SECONDS</c> sets the rewarded length, for trying the client's no-fill paths by hand.
/// </summary>
public sealed class StandInAdSettings
{
    public const string FillVariable = "XIANGQI_ADS_FILL";
    public const string SecondsVariable = "XIANGQI_ADS_SECONDS";

    /// <summary>
    /// Threads share these settings without a lock: volatile covers the flag, and the 64-bit
    /// durations below go through Interlocked so that a 32-bit process cannot read half of an old
    /// value and half of a new one.
    /// </summary>
    private volatile bool fill = true;
    private long loadDelayTicks = TimeSpan.FromSeconds(1).Ticks;
    private long rewardedMs = 5000;
    private long interstitialMs = 3000;

    public bool Fill
    {
        get => fill;
        set => fill = value;
    }

    public TimeSpan LoadDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref loadDelayTicks));
        set => Interlocked.Exchange(ref loadDelayTicks, Math.Max(0, value.Ticks));
    }

    /// <summary>Seconds a rewarded advertisement plays before the reward is earned.</summary>
    public double RewardedSeconds
    {
        get => Interlocked.Read(ref rewardedMs) / 1000.0;
        // Whole milliseconds let Interlocked work on the value. Negatives become zero and the cast
        // drops fractions: 1.2345 is stored as 1234 and reads back as 1.234.
        set => Interlocked.Exchange(ref rewardedMs, (long)(Math.Max(0, value) * 1000));
    }

    public double InterstitialSeconds
    {
        get => Interlocked.Read(ref interstitialMs) / 1000.0;
        set => Interlocked.Exchange(ref interstitialMs, (long)(Math.Max(0, value) * 1000));
    }

    /// <summary>The advertisement's own labels by key ("standin_ad_rewarded", "standin_ad_video"), so it speaks the
    /// player's language; English when none. Read on the main thread.</summary>
    public Func<string, string?>? Texts { get; set; }

    /// <summary>
    /// English is used both when no Texts function is set and when it returns null for the key.
    /// </summary>
    internal string Label(string key) => Texts?.Invoke(key) ?? StandInAdPlayer.DefaultText(key);

    public static StandInAdSettings FromEnvironment()
    {
        var settings = new StandInAdSettings();
        // Only the exact strings "0" and "false" switch filling off; "False" or an unset variable
        // leaves it on.
        if (Environment.GetEnvironmentVariable(FillVariable) is "0" or "false") settings.Fill = false;
        // The invariant culture makes "7.5" mean seven and a half seconds in every locale.
        // Unparsable text, NaN and values outside 0 to 120 keep the default of 5 seconds.
        if (double.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), NumberStyles.Float,
                CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0 and <= 120)
            settings.RewardedSeconds = seconds;
        return settings;
    }

    private int replies;

    /// <summary>Loads and initialisations answered so far (tests wait on it).</summary>
    public int Replies => Volatile.Read(ref replies);

    /// <summary>Runs <paramref name="action"/> on a pool thread after the load delay, as a network's reply would arrive.</summary>
    internal void AfterLoadDelay(Action action)
    {
        void Reply()
        {
            try
            {
                action();
            }
            finally
            {
                // Counted after the action, and even when it throws, so a test that sees the
                // number rise knows the action has finished.
                Interlocked.Increment(ref replies);
            }
        }

        // Read once per request, so a later change of LoadDelay does not move replies already
        // waiting. Even a zero delay goes through the pool, so the action never runs inside the
        // caller's own call.
        var delay = LoadDelay;
        if (delay <= TimeSpan.Zero) Task.Run(Reply);
        else Task.Delay(delay).ContinueWith(_ => Reply(), TaskScheduler.Default);
    }
}

/// <summary>The stand-in of the first network: ad objects that load after a delay, fill or not, and play in the window.</summary>
public sealed class StandInAdObjectNetwork : IAdObjectNetwork
{
    public StandInAdObjectNetwork(StandInAdSettings? settings = null, string name = "Network A")
    {
        Settings = settings ?? new StandInAdSettings();
        Name = name;
    }

    public StandInAdSettings Settings { get; }

    public string Name { get; }

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    public void Initialize(Action<IReadOnlyDictionary<string, string>>? done) =>
        Settings.AfterLoadDelay(() => done?.Invoke(new Dictionary<string, string> { ["StandIn"] = "Ready" }));

    /// <summary>
    /// Stores a copy, so later changes to the caller's list do not show in TestDeviceIds;
    /// childDirected has no effect here.
    /// </summary>
    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds, bool childDirected) => TestDeviceIds = testDeviceIds.ToArray();

    public IRewardedAd CreateRewardedAd(string adUnitId) => new Rewarded(this, adUnitId);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new Interstitial(this, adUnitId);

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new Banner();

    private abstract class FullScreen(StandInAdObjectNetwork network, string adUnitId) : IFullScreenAd
    {
        /// <summary>
        /// Load moves it from 0 to 1, the reply to 2 when filled or back to 0 when not, and Show
        /// from 2 to 3. Nothing leads from 3 back to 0, so an object plays once and the next
        /// advertisement needs a new one.
        /// </summary>
        private int state; // 0 idle, 1 loading, 2 loaded, 3 showing, 4 destroyed

        protected StandInAdObjectNetwork Network { get; } = network;

        public string AdUnitId { get; } = adUnitId;

        public bool IsLoaded => Volatile.Read(ref state) == 2;

        protected bool IsDestroyed => Volatile.Read(ref state) == 4;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Closed;

        protected abstract bool IsRewarded { get; }

        public void Load()
        {
            // A second Load while loading, loaded, showing or destroyed returns without raising an
            // event. After "No fill" the state is 0 again, so the caller may retry.
            if (Interlocked.CompareExchange(ref state, 1, 0) != 0) return;
            Network.Settings.AfterLoadDelay(() =>
            {
                if (IsDestroyed) return;
                // Read when the reply arrives, so switching Fill also affects loads already under
                // way.
                if (Network.Settings.Fill)
                {
                    // Expecting 1 means a Destroy that slips in after the check above keeps its 4.
                    // The state changes before the event so that a Loaded handler finds IsLoaded
                    // true and can call Show directly.
                    Interlocked.CompareExchange(ref state, 2, 1);
                    Loaded?.Invoke();
                }
                else
                {
                    Interlocked.CompareExchange(ref state, 0, 1);
                    FailedToLoad?.Invoke("No fill");
                }
            });
        }

        public void Show()
        {
            // Without a finished load this returns silently, raising no event, so a caller that
            // needs an answer checks IsLoaded first.
            if (Interlocked.CompareExchange(ref state, 3, 2) != 2) return;
            var seconds = IsRewarded ? Network.Settings.RewardedSeconds : Network.Settings.InterstitialSeconds;
            StandInAdPlayer.Present(Network.Name, IsRewarded, seconds, Network.Settings.Label, watched => Task.Run(() =>
            {
                if (IsDestroyed) return;
                // The reward comes before Closed, so a Closed handler can already know whether it
                // was earned. An advertisement the player refuses to present also ends here,
                // closed and unrewarded.
                if (watched) OnWatched();
                Closed?.Invoke();
            }));
        }

        protected virtual void OnWatched()
        {
        }

        public void Destroy()
        {
            // Final, because Load expects 0, Show expects 2 and a waiting reply expects 1: none of
            // them can move the state on from 4.
            Volatile.Write(ref state, 4);
            Loaded = null;
            FailedToLoad = null;
            Closed = null;
        }
    }

    private sealed class Rewarded(StandInAdObjectNetwork network, string adUnitId) : FullScreen(network, adUnitId), IRewardedAd
    {
        public event Action? EarnedReward;

        protected override bool IsRewarded => true;

        protected override void OnWatched() => EarnedReward?.Invoke();
    }

    private sealed class Interstitial(StandInAdObjectNetwork network, string adUnitId) : FullScreen(network, adUnitId), IInterstitialAd
    {
        protected override bool IsRewarded => false;
    }

    // The desktop shows no banner: the stand-in only keeps the calls.
    private sealed class Banner : IBannerAd
    {
        public event Action? Paid
        {
            add { }
            remove { }
        }

        public void Load()
        {
        }

        public void Destroy()
        {
        }
    }
}

/// <summary>The stand-in of the fallback network: two named placements that load after a delay and play in the window.</summary>
public sealed class StandInPlacementAdNetwork : IPlacementAdNetwork
{
    /// <summary>
    /// Placements loaded and not yet shown. Replies add on pool threads while Show removes on its
    /// caller's thread, so each access holds the gate. Two loads of one placement before a showing
    /// count as one.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private volatile bool initialized;

    public StandInPlacementAdNetwork(StandInAdSettings? settings = null, string name = "Network B")
    {
        Settings = settings ?? new StandInAdSettings();
        Name = name;
    }

    public StandInAdSettings Settings { get; }

    public string Name { get; }

    /// <summary>Placements whose name contains this are rewarded; the others are interstitials.</summary>
    public string RewardedMarker { get; init; } = "rewarded";

    public bool IsInitialized => initialized;

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode, IPlacementAdListener listener)
    {
        TestMode = testMode;
        Settings.AfterLoadDelay(() =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener.OnInitializationFailed("no game id");
                return;
            }
            // Set before the listener is told, so loads it requests from that callback find the
            // flag true.
            initialized = true;
            listener.OnInitializationComplete();
        });
    }

    /// <summary>
    /// Initialisation and fill are checked when the delayed reply runs, so a Load issued before
    /// initialisation completes can still succeed if the flag is set by then.
    /// </summary>
    public void Load(string placementId, IPlacementAdListener listener) => Settings.AfterLoadDelay(() =>
    {
        if (!initialized)
        {
            listener.OnAdFailedToLoad(placementId, "not initialised");
            return;
        }
        if (!Settings.Fill)
        {
            listener.OnAdFailedToLoad(placementId, "No fill");
            return;
        }
        lock (gate) loaded.Add(placementId);
        listener.OnAdLoaded(placementId);
    });

    public void Show(string placementId, IPlacementAdListener listener)
    {
        bool ready;
        // Removing is both the test and the consumption: of two simultaneous calls for one load
        // only one gets true, and the placement must be loaded again before its next showing.
        lock (gate) ready = loaded.Remove(placementId);
        if (!ready)
        {
            Task.Run(() => listener.OnShowFailure(placementId, "not loaded"));
            return;
        }
        // With the default marker, "Main_Rewarded" plays the rewarded length and "level_end" the
        // interstitial one.
        var rewarded = placementId.Contains(RewardedMarker, StringComparison.OrdinalIgnoreCase);
        var seconds = rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        Task.Run(() => listener.OnShowStart(placementId));
        // A presentation the player refuses is reported as Skipped, not through OnShowFailure.
        StandInAdPlayer.Present(Name, rewarded, seconds, Settings.Label, watched => Task.Run(() =>
            listener.OnShowComplete(placementId, watched ? PlacementShowState.Completed : PlacementShowState.Skipped)));
    }
}

/// <summary>
/// The full-window advertisement both stand-in networks play: a panel with the network's name, a count-down ring
/// and a close button. Closing before the count-down ends reports "not watched"; reaching the end reports
/// "watched" and closes by itself a moment later. One plays at a time; a second asks to end unwatched at once.
/// </summary>
public sealed class StandInAdPlayer : Behaviour
{
    private const double LingerSeconds = 0.6;

    /// <summary>
    /// Null until Present sets it and again once the answer is given; whoever takes it clears it
    /// first, so it runs at most once.
    /// </summary>
    private Action<bool>? done;
    private double remaining;
    private double length;
    /// <summary>
    /// Negative while the count-down runs; set to LingerSeconds when that ends, then counted down
    /// itself.
    /// </summary>
    private double linger = -1;
    private Text? countTxt;
    private Image? ring;
    private Node? checkNode;

    /// <summary>The advertisement on screen, if any (tests and tools).</summary>
    public static StandInAdPlayer? Current { get; private set; }

    public double Remaining => remaining;

    public static string DefaultText(string key) => key switch
    {
        "standin_ad_rewarded" => "Rewarded video",
        "standin_ad_video" => "Video",
        _ => key,
    };

    /// <summary>Plays an advertisement on the main thread, its labels from <paramref name="text"/>; <paramref name="onEnd"/>
    /// runs there with whether it was watched to the end.</summary>
    public static void Present(string network, bool rewarded, double seconds, Func<string, string> text, Action<bool> onEnd)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => Present(network, rewarded, seconds, text, onEnd));
            return;
        }
        var root = Scene.Current?.Root;
        // With no scene, or with an advertisement already playing in it, the caller still gets its
        // answer, immediately and unwatched.
        if (root == null || IsOnScreen(Current, root))
        {
            onEnd(false);
            return;
        }
        Current = Build(root, network, rewarded, seconds, text);
        Current.done = onEnd;
    }

    /// <summary>
    /// Climbs to the top of the player's tree and compares it with the current root, so a player
    /// left in another scene's tree does not block new advertisements.
    /// </summary>
    private static bool IsOnScreen(StandInAdPlayer? player, Node root)
    {
        if (player == null || player.IsDestroyed) return false;
        var node = player.Node;
        while (node.Parent != null) node = node.Parent;
        return node == root;
    }

    /// <summary>The close button's action: ends the advertisement unwatched unless the count-down is over.</summary>
    public void Close() => End(remaining <= 0);

    private void End(bool watched)
    {
        // The callback is taken and cleared before the node is destroyed, because OnDestroyed
        // answers false for one still set. Current is cleared before the callback runs, so the
        // callback can present another advertisement.
        var callback = done;
        done = null;
        if (Current == this) Current = null;
        Node.Destroy();
        callback?.Invoke(watched);
    }

    protected override void OnFrame()
    {
        if (done == null) return;
        if (linger >= 0)
        {
            linger -= Time.UnscaledDeltaTime;
            if (linger < 0) End(true);
            return;
        }
        // With a length of 5 and 4.2 seconds left, the text shows 5 and the ring is 0.84 full. The
        // length test below avoids dividing zero by zero for an advertisement of no length, which
        // goes straight to the linger.
        remaining = Math.Max(0, remaining - Time.UnscaledDeltaTime);
        if (countTxt != null) countTxt.Content = Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture);
        if (ring != null) ring.FillAmount = length > 0 ? (float)(remaining / length) : 0;
        if (remaining > 0) return;
        countTxt?.Node.SetActive(false);
        checkNode?.SetActive(true);
        linger = LingerSeconds;
    }

    /// <summary>
    /// Finds a callback only when something other than End destroyed the node; answering false then
    /// keeps the network from waiting for an end that will not come.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
        var callback = done;
        done = null;
        callback?.Invoke(false);
    }

    private static StandInAdPlayer Build(Node parent, string network, bool rewarded, double seconds, Func<string, string> text)
    {
        var root = Stretch("StandInAd", parent);
        // The backdrop catches presses so that they do not reach the game beneath.
        Fill(root, new Color(0.04f, 0.05f, 0.07f, 0.96f), null).RaycastTarget = true;

        var panel = Box("Panel", root, 0.5f, 0.5f, 880, 1240, 0, -40);
        Fill(panel, rewarded ? Color.FromBytes(36, 112, 104) : Color.FromBytes(92, 64, 140), Picture("ui/panel.png", 24));
        var play = Box("Play", panel, 0.5f, 0.6f, 320, 320);
        Fill(play, Color.White.WithAlpha(0.9f), Picture("ui/icons/play.png"));
        var name = Box("Network", panel, 0.5f, 0.28f, 800, 90);
        Label(name, network, 52, Color.White);
        var kind = Box("Kind", panel, 0.5f, 0.18f, 800, 70);
        Label(kind, text(rewarded ? "standin_ad_rewarded" : "standin_ad_video"), 40, Color.White.WithAlpha(0.75f));

        var timer = Box("Countdown", root, 0, 1, 150, 150, 100, -100);
        var ringImage = Fill(timer, Color.White, Picture("ui/ring.png"));
        // Replaces the type Fill chose, since OnFrame empties the ring through FillAmount.
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 1;
        var count = Stretch("Count", timer);
        var countText = Label(count, Math.Ceiling(seconds).ToString(CultureInfo.InvariantCulture), 60, Color.White);
        var check = Box("Done", timer, 0.5f, 0.5f, 90, 90);
        Fill(check, Color.White, Picture("ui/icons/check.png"));
        check.SetActive(false);

        var close = Box("Close", root, 1, 1, 130, 130, -90, -100);
        Fill(close, Color.White.WithAlpha(0.22f), Picture("ui/dot.png")).RaycastTarget = true;
        var closeIcon = Box("Icon", close, 0.5f, 0.5f, 70, 70);
        Fill(closeIcon, Color.White, Picture("ui/icons/close.png"));
        var button = close.AddBehaviour<Button>();

        var player = root.AddBehaviour<StandInAdPlayer>();
        player.remaining = player.length = Math.Max(0, seconds);
        player.countTxt = countText;
        player.ring = ringImage;
        player.checkNode = check;
        button.OnClick += player.Close;
        return player;
    }

    private static Node Stretch(string name, Node parent)
    {
        var node = new Node(name, parent);
        node.SetFullStretch();
        return node;
    }

    /// <summary>
    /// Anchors a fixed-size box at one point of its parent, with x and y leading from there to the
    /// box's centre. The close button, 130 wide at anchor 1 and x -90, spans 155 to 25 units from
    /// the right edge.
    /// </summary>
    private static Node Box(string name, Node parent, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        var node = new Node(name, parent);
        node.AnchorMin = node.AnchorMax = new System.Numerics.Vector2(ax, ay);
        node.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        node.SizeDelta = new System.Numerics.Vector2(w, h);
        node.AnchoredPosition = new System.Numerics.Vector2(x, y);
        return node;
    }

    /// <summary>
    /// A sprite with a border is sliced to fit the node; one without keeps its proportions.
    /// Raycasts are off by default, so callers switch them on for the parts that must take presses.
    /// </summary>
    private static Image Fill(Node node, Color colour, Sprite? sprite)
    {
        var image = node.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && !sprite.Border.IsZero ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = sprite != null && sprite.Border.IsZero;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Node node, string content, float size, Color colour)
    {
        var text = node.AddBehaviour<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.RichText = false;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A picture that cannot be loaded gives null, leaving the image without a sprite and the
    /// advertisement still playing.
    /// </summary>
    private static Sprite? Picture(string relative, float border = 0)
    {
        if (!SpriteLoader.TryLoadAsset(relative, out var sprite, out _) || sprite == null) return null;
        return border > 0 ? sprite.WithBorder(SpriteBorder.All(border)) : sprite;
    }

    internal static void ResetForTests() => Current = null;
}
