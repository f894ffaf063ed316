using System.Globalization;
using Common;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>
/// A news row: the sender (the system account, as a rule) with avatar and level, the date in the language's format,
/// the news text in the player's language, and for staff who may edit news an edit button.
/// </summary>
public partial class UISocialMessageNewsItemController : UICellViewItemController<MessageItem>
{
    public UISocialMesageNewsController? uiSocialMesageNewsController;
    public Text? displayNameTxt;
    public Text? messageTxt;
    public AvatarView? avatarImg;
    public Text? dateTimeSendTxt;
    public Text? levelTxt;
    public Button? editBtn;

    private UserUnit? followed;
    private ApplicationUser? roleFollowed;

    public Text? MessageTxt => messageTxt;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null || item.IsDel)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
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
        if (item == null) return;
        SocialRowBinding.DrawSender(item.UserUnit, displayNameTxt, avatarImg, levelTxt);
        if (messageTxt != null)
        {
            messageTxt.RichText = false;
            messageTxt.Content = LocalizationManager.GetText(item.Message ?? string.Empty);
        }

        if (dateTimeSendTxt != null)
        {
            var format = LocalizationManager.GetText(LocalizationConstanceId.date_time_hour_minute_format);
            dateTimeSendTxt.Content = SocialDates.Format(item.Ts, format);
        }
    }

    private void DrawEditButton()
    {
        editBtn?.Node.SetActive(UIAdminToolPopupBase.HasPermission(AdminToolCmd.EditNews));
    }

    public void PressShowData() => uiSocialMesageNewsController?.PressShowData(this);

    public void PressEdit() => uiSocialMesageNewsController?.PressEdit(this);
}

/// <summary>Server times shown in UTC+7 with a format string that comes from the texts.</summary>
public static class SocialDates
{
    /// <summary>The time in the given format; a format the texts got wrong shows the time in a fixed form instead.</summary>
    public static string Format(long ms, string format)
    {
        var time = Helper.CustomDateTime.GetDateTime(ms);
        try
        {
            return time.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return time.ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture);
        }
    }
}
