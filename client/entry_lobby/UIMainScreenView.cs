using System.Collections;
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniUI;

/// <summary>
/// The home screen after sign-in. The first edition carries four tabs whose pages (shop, play, endgames,
/// quests) are popups sliding in and out sideways; the second edition is one page with the mode buttons and
/// the leaderboards on it. Both head with the player's header, whose coin, gem and experience displays are the
/// landing points of the flying currency icons.
/// </summary>
public partial class UIMainScreenView : UIViewBase, ICurrencyFlyTargets
{
    public const string AnalyticsName = "UIMainScreenView";
    public const double TabDebounceSeconds = 0.2;
    public const double SlideSeconds = 0.2;
    public const float SlideDistance = 1080;
    public const double PeriodSeconds = 0.3;
    public const double EventCheckDelay = 2;
    public const double FreeCoinDelay = 1.5;
    public const long FreeCoinBalanceBelow = 1000;
    public const double PulseSeconds = 0.6;
    public const float PulseScale = 0.85f;

    public static readonly Color whiteColor = Color.White;
    public static readonly Color grayColor = Color.FromBytes(72, 72, 72);

    /// <summary>The second edition's board captions.</summary>
    public static readonly Color blackColor = Color.Black;
    public static readonly Color WhiteColor = Color.White;

    /// <summary>The tabs' pages, by tab.</summary>
    public static readonly string[] TabPages =
    [
        UIPopupConstanceId.UIShopPopup, UIPopupConstanceId.UIPlayNowPopup, UIPopupConstanceId.UIEndingChessPopup, UIPopupConstanceId.UIAchievementPopup,
    ];

    private static UIMainScreenView? instance;

    public UIPlayerHeader? header;
    public Button?[] selectBtns = [];
    public Text?[] selectBtnTxts = [];
    public Node? fakeBotTransf;
    public Button? spinBtn;
    public Text? nextSpinTxt;
    public BadgeView? socialUINotificationController;
    public BadgeView? achievementUINotificationController;
    public BadgeView? mailUINotificationController;
    public BadgeView? weeklyUINotificationController;
    public BadgeView? spinUINotificationController;
    public BadgeView? shopUINotificationController;
    public BadgeView? eventUINotificationController;
    public BadgeView? friendUINotificationController;
    public Image?[] iconBtnImgs = [];
    public CoroutineHandle? iconPulseHandle;
    public UIPopupBase? currentPopupBase;
    public int currentPopupId;
    public double nextTimeOutSetting;
    public double nextTimeUpdate;

    /// <summary>The second edition's leaderboard panel with its board buttons.</summary>
    public LeaderboardBoards? boards;

    public LobbyEdition edition = LobbyEdition.First;

    private DataCenter? subscribedData;

    /// <summary>The last created main screen; the display-name popup and the currency flights reach it here.</summary>
    public static UIMainScreenView? Instance => instance;

    public Node? CoinTransf => header?.coinTransf;

    public Node? GemTransf => header?.gemTransf;

    public Node? ExpTransf => header?.expTransf;

    private static GameManager? Root => GameManager.IsExists ? GameManager.Instance : null;

    public override void OnCustomAwake()
    {
        // the second edition keeps the first main screen it made
        if (!edition.IsSecond || instance == null) instance = this;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        var root = Root;
        if (root?.DataCenter is not { } data) return;
        header?.Show();
        var user = data.ApplicationUser;
        NotificationManager.OnUpdateSocialCount -= ShowSocialBadges;
        NotificationManager.OnUpdateSocialCount += ShowSocialBadges;
        if (user.UserRole == UserRoleType.UserNonActivate)
        {
            UIManager.ShowPopup(UIPopupConstanceId.UIEnterDisplayNamePopup, []);
        }
        else
        {
            // the show's own choice skips the presses' debounce: a screen shown twice within 0.2 s keeps its page
            if (edition.MainScreenHasTabs) SelectTab(1, [], null, debounce: false);
            // both offers are the screen's own calls, so hiding it (lobby, room, sign-out) drops them
            ScheduleCall(EventCheckDelay, UIEventPopup.CheckShow);
            if (FreeCoinOffer(user, data.CurrentMillisecond, AdsManager.IsRewardedVideoReady) is { } offer)
            {
                ScheduleCall(FreeCoinDelay, () => UIManager.ShowPopup(offer, []));
            }
        }

        NotificationManager.OnUpdateAchievementTotalCount -= ShowAchievementBadge;
        NotificationManager.OnUpdateAchievementTotalCount += ShowAchievementBadge;
        ShowAchievementBadge();
        NotificationManager.OnUpdateMailPingCount -= ShowMailBadge;
        NotificationManager.OnUpdateMailPingCount += ShowMailBadge;
        ShowMailBadge();
        ShowSocialBadges();

        if (edition.MainScreenHasTabs)
        {
            StopPulse();
            iconPulseHandle = StartCoroutine(IconPulse());
        }

        subscribedData = data;
        data.OnUpdateEventItem -= ShowEventBadge;
        data.OnUpdateEventItem += ShowEventBadge;
        ShowEventBadge();

        boards?.Reselect();
    }

    /// <summary>
    /// Which free-coin popup to offer at a show: the daily one whenever it is due, else the advertised one for a
    /// player short of coins while an advertisement is ready; none otherwise.
    /// </summary>
    public static string? FreeCoinOffer(ApplicationUser user, long serverNow, bool rewardedAdReady)
    {
        if (user.TsNextFreeCoin3 < serverNow) return UIPopupConstanceId.UIDailyGetFreeCoinPopup;
        if (rewardedAdReady && user.UserCurrency.Coin < FreeCoinBalanceBelow && user.TsNextFreeCoin2 < serverNow)
            return UIPopupConstanceId.UIGetFreeCoinPopup;
        return null;
    }

    public override void OnCustomHide()
    {
        if (Root == null) return;
        header?.Hide();
        NotificationManager.OnUpdateSocialCount -= ShowSocialBadges;
        NotificationManager.OnUpdateAchievementTotalCount -= ShowAchievementBadge;
        NotificationManager.OnUpdateMailPingCount -= ShowMailBadge;
        if (subscribedData != null) subscribedData.OnUpdateEventItem -= ShowEventBadge;
        subscribedData = null;
        currentPopupBase = null;
        StopPulse();
    }

    public override void OnCustomForceClose()
    {
        // the first edition's back key goes to the page of its tab; the second edition's screen asks itself
        if (!edition.MainScreenHasTabs) LogoutQuestion.Ask();
    }

    private void StopPulse()
    {
        if (iconPulseHandle is { } handle) StopCoroutine(handle);
        iconPulseHandle = null;
    }

    private IEnumerator IconPulse()
    {
        if (iconBtnImgs.Length < 2 || iconBtnImgs[1] is not { } icon) yield break;
        var node = icon.Node;
        node.LocalScale = Vector3.One;
        while (true)
        {
            var down = node.ScaleTo(PulseScale, PulseSeconds);
            while (down.IsActive) yield return null;
            var up = node.ScaleTo(1f, PulseSeconds);
            while (up.IsActive) yield return null;
        }
    }

    // ---- badges and the periodic step ----

    private void ShowSocialBadges()
    {
        socialUINotificationController?.SetCount(NotificationManager.SocialCount);
        friendUINotificationController?.SetCount(NotificationManager.FriendCount);
    }

    private void ShowAchievementBadge() => achievementUINotificationController?.SetCount(NotificationManager.AchievementTotalCount);

    private void ShowMailBadge() => mailUINotificationController?.SetCount(NotificationManager.MailNotificationCount);

    private void ShowEventBadge() => eventUINotificationController?.SetCount(UILobbyView.CountEvents(Root?.DataCenter));

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (nextTimeUpdate > now) return;
        nextTimeUpdate = now + PeriodSeconds;
        if (Root?.DataCenter is not { } data) return;
        var user = data.ApplicationUser;
        var serverNow = data.CurrentMillisecond;
        if (edition.HasSpinAndWeekly)
        {
            MainScreenClocks.ShowSpin(user, serverNow, spinBtn, nextSpinTxt, spinUINotificationController);
            MainScreenClocks.ShowWeekly(user, serverNow, weeklyUINotificationController);
        }

        shopUINotificationController?.SetCount(MainScreenClocks.FreePackReady(user, serverNow) ? 1 : 0);
    }
}
