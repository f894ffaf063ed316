/*
 * Fills one world chat row from a MessageItem and keeps it current. OnChangeValue hides the row or
 * shows it, draws it, and registers Draw for changes of the sender and DrawEditButton for changes
 * of role and permissions. RemoveOldAction undoes those registrations, so anything newly followed
 * in the one must be released in the other. Presses are passed to the panel, which opens the
 * popups.
 */
using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// A world-chat row: the sender's avatar, name and level, the time, the message with banned words masked (never
/// the system account's), a medal or "TOP n" for senders on today's rating board, and for staff who may edit
/// world chat an edit button. The message is drawn as plain text.
/// </summary>
public partial class UISocialMessageWorldChatItemController : UICellViewItemController<MessageItem>
{
    public const string BAN_REPLACE = ChatFilter.Mask;

    public UISocialMessageWorldChatController? uiSocialMessageWorldChatController;
    public Text? displayNameTxt;
    public Text? messageTxt;
    public AvatarView? avatarImg;
    public Text? dateTimeSendTxt;
    public Text? levelTxt;
    public Button? editBtn;
    public Node? dailyMMRTransf;
    public Image? dailyRankImg;
    public Text? dailyRankTxt;

    /// <summary>
    /// The unit Draw is registered on, kept because item may already be another message when the
    /// registration is removed.
    /// </summary>
    private UserUnit? followed;
    private ApplicationUser? roleFollowed;

    public Text? MessageTxt => messageTxt;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        // The item is null when the panel's CellView is asked for an index past the end of its
        // list.
        if (item == null || item.IsDel)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        // The message's UserUnit is passed by ref, so Follow can replace it, and Draw then reads
        // it from the item.
        followed = SocialRowBinding.Follow(item.UserId, ref item.UserUnit, Draw);
        Draw();
        roleFollowed = SocialRowBinding.FollowRole(DrawEditButton);
        SocialRowBinding.FollowPermissions(DrawEditButton);
        DrawEditButton();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        SocialRowBinding.Unfollow(followed, Draw);
        followed = null;
        if (roleFollowed != null) roleFollowed.OnUpdateUserRole -= DrawEditButton;
        roleFollowed = null;
        SocialRowBinding.UnfollowPermissions(DrawEditButton);
    }

    private void Draw()
    {
        // Draw is also a callback, so it checks the item itself and does not rely on
        // OnChangeValue's check.
        if (item == null) return;
        SocialRowBinding.DrawSender(item.UserUnit, displayNameTxt, avatarImg, levelTxt);
        if (dateTimeSendTxt != null)
        {
            dateTimeSendTxt.Content = Helper.CustomDateTime.GetDateTime(item.Ts).ToString("HH:mm", CultureInfo.InvariantCulture);
        }

        if (messageTxt != null)
        {
            messageTxt.RichText = false;
            var text = item.Message ?? string.Empty;
            // The sender's id decides: text from AdminUserId is shown as written, all other text
            // goes through ChatFilter.
            messageTxt.Content = item.UserId == GameManager.AdminUserId ? text : ChatFilter.Apply(text);
        }

        DrawDailyRank();
    }

    /// <summary>Today's rating board: medals for the first three places, "TOP n" to the thousandth, nothing beyond.</summary>
    private void DrawDailyRank()
    {
        if (dailyMMRTransf == null || item == null) return;
        var entry = UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst.FirstOrDefault(e => e.UserId == item.UserId);
        // Rank counts from 0, so 999 is still shown, as "TOP 1000", and 1000 is not. A sender
        // missing from the board gives null and hides the badge, which a reused row may still be
        // showing.
        if (entry == null || entry.Rank is < 0 or >= 1000)
        {
            dailyMMRTransf.SetActive(false);
            return;
        }

        dailyMMRTransf.SetActive(true);
        // Ranks 0, 1 and 2 get a medal; rank 3 is the first with text, "TOP 4".
        var medal = entry.Rank <= 2;
        if (dailyRankImg != null)
        {
            dailyRankImg.Node.SetActive(medal);
            // The count check keeps a medal list shorter than three from being read past its end.
            if (medal && GameManager.Instance?.ConfigGame?.PosSprs is { } medals && entry.Rank < medals.Count)
                dailyRankImg.Sprite = medals[entry.Rank];
        }

        if (dailyRankTxt != null)
        {
            dailyRankTxt.Node.SetActive(!medal);
            dailyRankTxt.Content = "TOP " + (entry.Rank + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Runs once when the row is filled and again as the callback for role and permission changes,
    /// so the button follows them while the row is shown.
    /// </summary>
    private void DrawEditButton()
    {
        editBtn?.Node.SetActive(UIAdminToolPopupBase.HasPermission(AdminToolCmd.EditWorldChat));
    }

    public void PressShowData() => uiSocialMessageWorldChatController?.PressShowData(this);

    public void PressEdit() => uiSocialMessageWorldChatController?.PressEdit(this);
}
