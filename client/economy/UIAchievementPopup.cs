using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>How the quest popup differs between the editions.</summary>
public sealed record AchievementEditionProfile(
    bool IsMainScreenPage,
    bool PlaysShowSound,
    bool HasSocialButton,
    bool HasFocusLine,
    bool HasTabPictures,
    Color SelectedName,
    Color OtherName)
{
    /// <summary>First edition: a page of the main screen, with the social button, a focus line and tab pictures.</summary>
    public static readonly AchievementEditionProfile First = new(true, true, true, true, true,
        Color.FromBytes(238, 217, 151), Color.FromBytes(190, 181, 182));

    /// <summary>Second edition: an ordinary popup with a close button, in the second edition's tab colours.</summary>
    public static readonly AchievementEditionProfile Second = new(false, false, false, false, false,
        Color.FromBytes(96, 76, 47), Color.White);

    public static AchievementEditionProfile Of(ChineseChessSkinType edition) => edition == ChineseChessSkinType.DIZuvo ? Second : First;
}

/// <summary>
/// Daily quests and achievements on two tabs. A row that can be claimed asks the server for its reward, which
/// then opens as a chest or flies to the main screen's counters; the player's done lists are replaced from the
/// reply, the badges recounted and the tab rebuilt. One class for both editions, over an edition profile.
/// </summary>
public partial class UIAchievementPopup : UIPopupBase
{
    public const string AnalyticsName = "UIAchievementPopup";

    public static Color buttonActiveNameColor = AchievementEditionProfile.First.SelectedName;
    public static Color buttonInactiveNameColor = AchievementEditionProfile.First.OtherName;

    public Button? dailyQuestBtn;
    public Button? achievementBtn;
    public Text? dailyQuestBtnTxt;
    public Text? achievementBtnTxt;
    public Node? tabFocusLineImg;
    public TabBar? tabBar;
    public Image? dailyQuestImg;
    public Image? achievementImg;
    public Sprite?[] dailyQuestBtnSprs = new Sprite?[2];
    public Sprite?[] achievementBtnSprs = new Sprite?[2];
    public UIDailyQuestController? uiDailyQuestController;
    public UIAchievementController? uiAchievementController;
    public BadgeView? dailyQuestUINotificationController;
    public BadgeView? achievementUINotificationController;
    public BadgeView? socialUINotificationController;
    public Button? socialBtn;
    public Button? closeBtn;
    public Node? page;

    public AchievementEditionProfile profile = AchievementEditionProfile.First;

    /// <summary>True while the quest tab is the one shown (its button is not pressable).</summary>
    public bool IsQuestTab => dailyQuestBtn is { Interactable: false };

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (dailyQuestBtn != null) dailyQuestBtn.OnClick += PressUIDailyQuest;
        if (achievementBtn != null) achievementBtn.OnClick += PressUIAchievement;
        if (socialBtn != null) socialBtn.OnClick += PressSocial;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
        if (uiDailyQuestController != null) uiDailyQuestController.onReceive = row => PressUIDailyQuestItemController(row as UIDailyQuestItemController);
        if (uiAchievementController != null) uiAchievementController.onReceive = row => PressUIAchievementItemController(row as UIAchievementItemController);
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        ApplyForm();
        OpenSelectedTab();
        NotificationManager.OnUpdateAchievementTotalCount -= OnUpdateAchievementTotalCount;
        NotificationManager.OnUpdateAchievementTotalCount += OnUpdateAchievementTotalCount;
        OnUpdateAchievementTotalCount();
        if (profile.HasSocialButton)
        {
            NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
            NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
            OnUpdateSocialCount();
        }
        if (profile.PlaysShowSound) SoundManager.PlaySound(SoundConstanceId.Tap02);
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        NotificationManager.OnUpdateAchievementTotalCount -= OnUpdateAchievementTotalCount;
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
    }

    /// <summary>
    /// The first edition's page sits between the main screen's header and tab bar with no way out of its own:
    /// shown anywhere else (the lobby's quest button) it takes the whole window and a close button.
    /// </summary>
    public bool IsHostedByMainScreen =>
        profile.IsMainScreenPage && UIManager.Instance?.ViewStack is { Count: > 0 } views && views[^1].Node.Name == UIViewConstanceId.UIMainScreenView;

    private void ApplyForm()
    {
        if (!profile.IsMainScreenPage) return;
        bool hosted = IsHostedByMainScreen;
        closeBtn?.Node.SetActive(!hosted);
        if (page != null) AchievementLayout.PlacePage(page, hosted);
    }

    // The tab shown last (the layout decides the first): the one whose button is not pressable.
    private void OpenSelectedTab()
    {
        if (dailyQuestBtn is { Interactable: true }) PressUIAchievement();
        else PressUIDailyQuest();
    }

    public void PressUIDailyQuest() => SelectTab(quests: true);

    public void PressUIAchievement() => SelectTab(quests: false);

    private void SelectTab(bool quests)
    {
        var chosen = quests ? dailyQuestBtn : achievementBtn;
        if (profile.HasFocusLine && tabFocusLineImg != null && chosen != null) AchievementLayout.MoveFocusLine(tabFocusLineImg, chosen.Node);
        tabBar?.SetSelectedWithoutNotify(quests ? 0 : 1);
        if (dailyQuestBtn != null) dailyQuestBtn.Interactable = !quests;
        if (achievementBtn != null) achievementBtn.Interactable = quests;
        if (quests)
        {
            uiDailyQuestController?.Show();
            uiAchievementController?.Hide();
        }
        else
        {
            uiAchievementController?.Show();
            uiDailyQuestController?.Hide();
        }
        if (dailyQuestBtnTxt != null) dailyQuestBtnTxt.Color = quests ? profile.SelectedName : profile.OtherName;
        if (achievementBtnTxt != null) achievementBtnTxt.Color = quests ? profile.OtherName : profile.SelectedName;
        if (profile.HasTabPictures)
        {
            if (dailyQuestImg != null) dailyQuestImg.Sprite = dailyQuestBtnSprs[quests ? 0 : 1];
            if (achievementImg != null) achievementImg.Sprite = achievementBtnSprs[quests ? 1 : 0];
        }
    }

    public void OnUpdateAchievementTotalCount()
    {
        dailyQuestUINotificationController?.SetCount(NotificationManager.DailyQuestCount);
        achievementUINotificationController?.SetCount(NotificationManager.AchievementCount);
    }

    public void OnUpdateSocialCount() => socialUINotificationController?.SetCount(NotificationManager.SocialCount);

    public void PressSocial()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, []);
        FirebaseManager.LogCustom("UIMainScreenView", "PressSocial", "");
    }

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose()
    {
        // the first edition's page of the main screen offers to sign out; anywhere else the back key closes
        if (IsHostedByMainScreen) LogoutQuestion.Ask();
        else PressClose();
    }

    // ---- claims ----

    public void PressUIDailyQuestItemController(UIDailyQuestItemController? row)
    {
        if (row?.Item is not { } quest) return;
        var content = "PressUIDailyQuestItemController_" + quest.Id.ToString(CultureInfo.InvariantCulture);
        Claim(row.Node, content, done => NetworkingAPI.ReceiveDailyQuest(quest.Id, done.Success, done.Error),
            e => UILoadingView.CodeName<ReceiveDailyQuestErrorCode>(e), QuestFailureKey, (user, data) =>
            {
                user.UserDailyQuest.Dones = (data.GetDataObject("UserDailyQuest")?.GetDataObjectList("Dones") ?? [])
                    .Select(d => new UserDailyQuest.UserDailyQuestDone { Id = d.GetInt("Id") ?? 0 }).ToArray();
                UILoadingView.CheckDailyQuestNotification();
            });
    }

    public void PressUIAchievementItemController(UIAchievementItemController? row)
    {
        if (row?.Item is not { } achievement) return;
        var content = "PressUIAchievementItemController_" + achievement.Id.ToString(CultureInfo.InvariantCulture);
        Claim(row.Node, content, done => NetworkingAPI.ReceiveAchievement(achievement.Id, done.Success, done.Error),
            e => UILoadingView.CodeName<ReceiveAchievementErrorCode>(e), AchievementFailureKey, (user, data) =>
            {
                user.UserAchievement.Dones = (data.GetDataObject("UserAchievement")?.GetDataObjectList("Dones") ?? [])
                    .Select(d => new UserAchievement.UserAchievementDone { Id = d.GetInt("Id") ?? 0, ChildId = d.GetInt("ChildId") ?? 0 }).ToArray();
                UILoadingView.CheckAchievementNotification();
            });
    }

    private readonly record struct Actions(Action<OperationResponse> Success, Action<OperationResponse> Error);

    /// <summary>
    /// A claim: sent whatever the row shows (the server decides); a success pays out, replaces the done list and
    /// rebuilds the tab; a refusal or failure changes nothing but a banner.
    /// </summary>
    private void Claim(Node? rowNode, string content, Action<Actions> send, Func<int, string> codeName, Func<int, string> failureKey,
        Action<ApplicationUser, DataObject> replaceDones)
    {
        SoundManager.PlaySound(SoundConstanceId.MagicClick);
        send(new Actions(reply =>
        {
            int e = RewardPayout.ResultOf(reply);
            if (e != 0)
            {
                RewardPayout.Banner(failureKey(e));
                FirebaseManager.LogCustom(AnalyticsName, content, codeName(e));
                return;
            }
            FirebaseManager.LogCustom(AnalyticsName, content, "");
            if (RewardPayout.Player is not { } user) return;
            var data = reply.ScriptData;
            if (!RewardPayout.TryOpenChest(data))
            {
                var from = rowNode != null && !rowNode.IsDestroyed ? rowNode : Node;
                RewardPayout.Fly(data.GetDataObject("UserCurrency"), RewardPayout.GemExpCoin, type => type == UserCurrencyType.Exp ? Node : from,
                    MainScreenFlyTargets.Of);
            }
            replaceDones(user, data);
            OpenSelectedTab();
        }, reply =>
        {
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsName, content, RewardPayout.EnvelopeName(reply));
        }));
    }

    public static string QuestFailureKey(int e) => e switch
    {
        (int)ReceiveDailyQuestErrorCode.UserDoesNotEnoughAmount => LocalizationConstanceId.user_not_done_yet_faield_title,
        (int)ReceiveDailyQuestErrorCode.IdInvalid => LocalizationConstanceId.id_invalid_title,
        (int)ReceiveDailyQuestErrorCode.UserHadReceived => LocalizationConstanceId.user_had_received_failed_title,
        (int)ReceiveDailyQuestErrorCode.CantReceive => LocalizationConstanceId.cant_receive_now_title,
        _ => LocalizationConstanceId.error_title,
    };

    public static string AchievementFailureKey(int e) => e switch
    {
        (int)ReceiveAchievementErrorCode.UserDoesNotEnoughAmount => LocalizationConstanceId.user_not_done_yet_faield_title,
        (int)ReceiveAchievementErrorCode.IdInvalid => LocalizationConstanceId.id_invalid_title,
        (int)ReceiveAchievementErrorCode.UserHadReceived => LocalizationConstanceId.user_had_received_failed_title,
        _ => LocalizationConstanceId.error_title,
    };
}
