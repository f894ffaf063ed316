using System.Globalization;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

/// <summary>
/// World chat, the one public room of the game: the recent messages, oldest first and the newest in view, and the
/// line to write one of 2 to 64 characters at most every 5 s, with emojis. A chat-banned player sees his own
/// message and nobody else does. The panel follows world chat with the server only while it is shown.
/// </summary>
public partial class UISocialMessageWorldChatController : Behaviour, IRecyclingListDataSource
{
    public const float DELAY_CHAT = 5;
    public const string AnalyticsScreen = "UISocialMessageWorldChatController";

    public TextInput? chatField;
    public Image? delaySendImg;
    public RecyclingList? list;
    public UISocialMessageWorldChatItemController? cellItem;
    public UISocialEmojiController? uiSocialEmojiController;

    /// <summary>Engine time before which a send is ignored; kept while the panel is hidden.</summary>
    public double delaySendTimer;

    public List<MessageItem> tempMessageItemLst = new();

    private DataCenter? subscribed;

    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
        if (chatField != null) chatField.CharacterLimit = Constance.MAX_LENGTH_CHAT_MESSAGE;
        tempMessageItemLst ??= new List<MessageItem>();
    }

    public void Show()
    {
        Node.SetActive(true);
        Unsubscribe();
        if (Center is { } center)
        {
            center.OnUpdateWorldMessageItem += OnUpdateWorldMessageItem;
            subscribed = center;
        }

        OnUpdateWorldMessageItem();
        if (uiSocialEmojiController != null && uiSocialEmojiController.Node.ActiveSelf) uiSocialEmojiController.Hide();
        NetworkingAPI.SubscriberWorldChat();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled()
    {
        Unsubscribe();
        if (NetworkingAPI.IsAuthentication) NetworkingAPI.UnSubscriberWorldChat();
    }

    private void Unsubscribe()
    {
        if (subscribed != null) subscribed.OnUpdateWorldMessageItem -= OnUpdateWorldMessageItem;
        subscribed = null;
    }

    /// <summary>The shown messages: not deleted, by send time (equal times keep their order), the newest in view.</summary>
    public void OnUpdateWorldMessageItem()
    {
        tempMessageItemLst = (Center?.WorldMessageItemLst ?? []).Where(m => !m.IsDel).OrderBy(m => m.Ts).ToList();
        list?.ReloadData(0f);
    }

    /// <summary>
    /// Sends the typed text. Nothing happens during the cooldown, for an empty text or one with a line break or a
    /// tab; a cleaned text outside 2 to 64 characters shows the length banner. The text is cleaned before its
    /// length is checked, so nothing shorter than 2 characters is ever sent.
    /// </summary>
    public void PressSend()
    {
        if (chatField == null || Time.TimeSinceStart < delaySendTimer) return;
        var typed = (chatField.Text ?? string.Empty).Trim();
        if (typed.Length == 0) return;
        Utility.ValidateString(typed, out var cleaned);
        if (cleaned.Length < Constance.MIN_LENGTH_CHAT_MESSAGE || cleaned.Length > Constance.MAX_LENGTH_CHAT_MESSAGE)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.message_character_require_title)
                .Replace("$min", Constance.MIN_LENGTH_CHAT_MESSAGE.ToString(CultureInfo.InvariantCulture))
                .Replace("$max", Constance.MAX_LENGTH_CHAT_MESSAGE.ToString(CultureInfo.InvariantCulture)));
            return;
        }

        if (typed.Contains('\n') || typed.Contains('\t')) return;

        if (uiSocialEmojiController != null && uiSocialEmojiController.Node.ActiveSelf) uiSocialEmojiController.Hide();
        StartCooldown();
        chatField.Text = string.Empty;

        string content;
        if (Center is { } center && center.ApplicationUser.UserBan.BanChat is { IsBan: true } ban && center.CurrentMillisecond < ban.TsExpire)
        {
            EchoBanned(center, typed);
            content = "PressSend Ban";
        }
        else
        {
            if (Center?.ApplicationUser.UserBan.BanChat is { IsBan: true } expired) expired.IsBan = false;
            NetworkingAPI.WorldChat(cleaned);
            content = "PressSend";
        }

        FirebaseManager.LogCustom(AnalyticsScreen, content, "");
    }

    /// <summary>A banned player's message goes only into his own list, at the server clock's time.</summary>
    private static void EchoBanned(DataCenter center, string text)
    {
        long ts = center.CurrentMillisecond;
        var messages = center.WorldMessageItemLst;
        if (messages.All(m => m.Ts != ts))
        {
            messages.Add(new MessageItem { UserId = center.ApplicationUser.UserId, Message = text, Ts = ts, IsDel = false });
        }

        SoundManager.PlaySound(SoundConstanceId.TickTock);
        center.RaiseUpdateWorldMessageItem();
    }

    private void StartCooldown()
    {
        delaySendTimer = Time.TimeSinceStart + DELAY_CHAT;
        if (delaySendImg == null) return;
        delaySendImg.KillTweens(complete: true);
        delaySendImg.FillAmount = 1;
        delaySendImg.FillTo(0, DELAY_CHAT);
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

    /// <summary>An emoji's code joins the typed text when it still fits in the field; the picker stays open.</summary>
    public void PressUISocialEmojiItemController(UISocialEmojiItemController? emoji)
    {
        if (chatField == null || emoji?.Item is not { } item) return;
        var text = chatField.Text ?? string.Empty;
        if (chatField.CharacterLimit < text.Length + item.Code.Length) return;
        chatField.Text = text + item.Code;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressUISocialEmojiItemController_" + item.Id.ToString(CultureInfo.InvariantCulture), "");
    }

    public void PressShowData(UISocialMessageWorldChatItemController row)
    {
        if (row.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }

    public void PressEdit(UISocialMessageWorldChatItemController row)
    {
        if (row.Item is { } message)
            UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, [message.Ts, message.Message, message.IsDel]);
    }

    // ---- the list's data ----

    public int NumberOfCells(RecyclingList list) => tempMessageItemLst.Count;

    public float CellSize(RecyclingList list, int index) =>
        SocialMessageCell.Height(cellItem?.Node, cellItem?.MessageTxt, index < tempMessageItemLst.Count ? tempMessageItemLst[index].Message : null);

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (UISocialMessageWorldChatItemController)list.DequeueReusableCell(cellItem!);
        row.Item = index < tempMessageItemLst.Count ? tempMessageItemLst[index] : null;
        return row;
    }
}

/// <summary>The height of a world-chat or news cell: the template's, and taller for a text of three lines or more.</summary>
public static class SocialMessageCell
{
    /// <summary>Units each line past the second adds, less the template's room: (lines × 40 − 70).</summary>
    public static float Height(Node? template, Text? measure, string? message)
    {
        float height = template?.SizeDelta.Y ?? 180;
        if (measure == null || message == null) return height;
        measure.Content = LocalizationManager.GetText(message);
        var lines = measure.LineCount;
        return lines >= 3 ? height + (lines * 40 - 70) : height;
    }
}
