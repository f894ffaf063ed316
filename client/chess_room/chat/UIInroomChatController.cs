using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// The room's chat panel, a tab of the social popup: the room's messages, oldest first, and the line to send one
/// (typed, a quick phrase or with emojis), one message every 5 s. Seeing the list marks it read.
/// </summary>
public partial class UIInroomChatController : Behaviour, IRecyclingListDataSource
{
    public const float DELAY_CHAT = 5f;
    public const string AnalyticsScreen = "UIInroomChatController";

    public RecyclingList? list;
    public UIInroomChatItemController? cellItem;
    public TextInput? chatField;
    public Image? delaySendImg;
    public double delaySendTimer;
    public UISocialEmojiController? uiSocialEmojiController;
    public UISocialPopup? uiSocialPopup;
    public RQ_UISocialPopup? rq_uiSocialPopup;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        cellItem?.Node.SetActive(false);
        if (chatField != null) chatField.CharacterLimit = Constance.MAX_LENGTH_CHAT_MESSAGE_IN_ROOM;
    }

    public void Show()
    {
        Node.SetActive(true);
        UIInroomView.OnInroomChatMessageLstChange -= OnMessagesChange;
        UIInroomView.OnInroomChatMessageLstChange += OnMessagesChange;
        if (uiSocialEmojiController != null && uiSocialEmojiController.Node.ActiveSelf) uiSocialEmojiController.Hide();
        OnMessagesChange();
    }

    public void Hide()
    {
        Node.SetActive(false);
        UIInroomView.OnInroomChatMessageLstChange -= OnMessagesChange;
    }

    protected override void OnDestroyed() => UIInroomView.OnInroomChatMessageLstChange -= OnMessagesChange;

    /// <summary>The list shows the newest message and the room's unread count drops to 0.</summary>
    private void OnMessagesChange()
    {
        list?.ReloadData(0f);
        UIInroomView.InroomChatMessageNotSeeCount = 0;
        NotificationManager.OnUpdateSocialCount?.Invoke();
    }

    /// <summary>
    /// Sends the typed text: not during the cooldown, not with a line break or a tab, and only when its cleaned
    /// form has 2 to 64 characters. A chat-banned user sees his own message and nobody else does.
    /// </summary>
    public void PressOk()
    {
        if (chatField == null || Time.TimeSinceStart < delaySendTimer) return;
        var typed = chatField.Text ?? string.Empty;
        Utility.ValidateString(typed, out var cleaned);
        int min = Constance.MIN_LENGTH_CHAT_MESSAGE_IN_ROOM;
        int max = Constance.MAX_LENGTH_CHAT_MESSAGE_IN_ROOM;
        // the length that counts is the one that would be sent
        if (cleaned.Length < min || cleaned.Length > max)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.message_character_require_title)
                .Replace("$min", min.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("$max", max.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        if (typed.Contains('\n') || typed.Contains('\r') || typed.Contains('\t')) return;

        if (uiSocialEmojiController != null && uiSocialEmojiController.Node.ActiveSelf) uiSocialEmojiController.Hide();
        StartCooldown();

        var rpc = new DataObject().AddNumber("t", 0).AddString("m", cleaned);
        chatField.Text = string.Empty;

        if (IsChatBanned())
        {
            var userId = GameManager.Instance!.DataCenter!.ApplicationUser.UserId;
            var room = NetworkingAPI.Room;
            var me = room?.ClientLst.Find(p => p.UserId == userId) ?? room?.LookerLst.Find(p => p.UserId == userId);
            if (me != null) NetworkingAPI.EchoSendRPC(me, rpc);
            FirebaseManager.LogCustom(AnalyticsScreen, "PressSend Ban", "");
            return;
        }
        NetworkingAPI.SendRPCRoom(rpc);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressSend", "");
    }

    /// <summary>A chat ban in force; one that has run out is cleared here.</summary>
    private static bool IsChatBanned()
    {
        if (!GameManager.IsExists || GameManager.Instance?.DataCenter is not { } center) return false;
        var ban = center.ApplicationUser.UserBan.BanChat;
        if (!ban.IsBan) return false;
        if (ban.TsExpire > center.CurrentMillisecond) return true;
        ban.IsBan = false;
        return false;
    }

    private void StartCooldown()
    {
        delaySendTimer = Time.TimeSinceStart + DELAY_CHAT;
        if (delaySendImg == null) return;
        delaySendImg.KillTweens(complete: true);
        delaySendImg.FillAmount = 1;
        delaySendImg.FillTo(0, DELAY_CHAT);
    }

    /// <summary>A prepared phrase: sent at once and the social popup closes, unless the cooldown runs (it then waits in the field).</summary>
    public void PressQuickChatItem(Text label)
    {
        if (chatField == null) return;
        chatField.Text = label.Content;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressQuickChatItem_" + label.Content, "");
        if (Time.TimeSinceStart < delaySendTimer) return;
        PressOk();
        if (uiSocialPopup != null) UIManager.HidePopup(uiSocialPopup);
        else if (rq_uiSocialPopup != null) UIManager.HidePopup(rq_uiSocialPopup);
    }

    public void PressEmoji()
    {
        if (uiSocialEmojiController == null) return;
        if (uiSocialEmojiController.Node.ActiveSelf)
        {
            uiSocialEmojiController.Hide();
            return;
        }
        uiSocialEmojiController.Show();
        FirebaseManager.LogCustom(AnalyticsScreen, "PressEmoji", "");
    }

    /// <summary>An emoji's code joins the typed text when it still fits in the field.</summary>
    public void PressUISocialEmojiItemController(UISocialEmojiItemController? emoji)
    {
        if (chatField == null || emoji?.Item is not { } item) return;
        var text = chatField.Text ?? string.Empty;
        if (text.Length + item.Code.Length > Constance.MAX_LENGTH_CHAT_MESSAGE_IN_ROOM) return;
        chatField.Text = text + item.Code;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressUISocialEmojiItemController_" + item.Id, "");
    }

    public void PressUIInroomChatItemController(UIInroomChatItemController row)
    {
        if (row.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }

    // ---- the list's data ----

    public int NumberOfCells(RecyclingList list) => UIInroomView.InroomChatMessageLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.SizeDelta.Y ?? 140;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (UIInroomChatItemController)list.DequeueReusableCell(cellItem!);
        var messages = UIInroomView.InroomChatMessageLst;
        row.Item = index < messages.Count ? messages[index] : null;
        return row;
    }
}
