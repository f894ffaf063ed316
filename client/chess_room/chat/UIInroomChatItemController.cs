/*
 * Binds one chat message to a row and keeps the row current with its sender. OnChangeValue looks
 * up the sender's UserUnit, subscribes Draw to its name, avatar and experience events, then draws
 * once; a null item just hides the row. RemoveOldAction takes the handlers off again through
 * followed.
 */
using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// A row of the room's chat: the sender's avatar, name and level, the time and the message (ban words masked,
/// except in the system's own messages). Player text is always drawn as plain text.
/// </summary>
public partial class UIInroomChatItemController : UICellViewItemController<InroomChatMessage>
{
    public UIInroomChatController? uiInroomChatController;
    public AvatarView? avatarView;
    public Text? displayNameTxt;
    public Text? dateTimeTxt;
    public Text? messageTxt;
    public Text? levelTxt;

    /// <summary>
    /// The unit whose events hold Draw. It is kept apart from item.UserUnit because OnChangeValue
    /// assigns that member anew, and the handlers must come off the same object they were added to.
    /// </summary>
    private UserUnit? followed;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!string.IsNullOrEmpty(item.UserId))
        {
            NetworkingAPI.GetUserUnit(item.UserId, out var unit);
            item.UserUnit = unit;
        }
        if (item.UserUnit is { } summary)
        {
            followed = summary;
            // Removing before adding leaves a single Draw on each event even when the same unit is
            // bound twice.
            summary.OnUpdateDisplayName -= Draw;
            summary.OnUpdateDisplayName += Draw;
            summary.UserAvatar.OnUpdateTexture -= Draw;
            summary.UserAvatar.OnUpdateTexture += Draw;
            summary.UserCurrency.OnUpdateExp -= Draw;
            summary.UserCurrency.OnUpdateExp += Draw;
        }
        Draw();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        if (followed == null) return;
        followed.OnUpdateDisplayName -= Draw;
        followed.UserAvatar.OnUpdateTexture -= Draw;
        followed.UserCurrency.OnUpdateExp -= Draw;
        followed = null;
    }

    private void Draw()
    {
        if (item == null) return;
        var summary = item.UserUnit;
        if (displayNameTxt != null) displayNameTxt.Content = summary?.DisplayName ?? string.Empty;
        if (summary != null) avatarView?.SetAvatar(summary.UserAvatar.Spr);
        // The invariant culture keeps the colon as separator, so five past nine in the morning
        // reads 09:05.
        if (dateTimeTxt != null)
            dateTimeTxt.Content = Helper.CustomDateTime.GetDateTime(item.TsSend).ToString("HH:mm", CultureInfo.InvariantCulture);
        if (messageTxt != null)
        {
            messageTxt.RichText = false;
            messageTxt.Content = item.UserId == GameManager.AdminUserId ? item.Message : ChatFilter.Apply(item.Message);
        }
        if (levelTxt == null) return;
        if (summary != null && GameManager.IsExists && GameManager.Instance?.ConfigGame is { } config)
        {
            config.GetLevel(summary.UserCurrency.Exp, out int level, out _, out _);
            levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The panel opens the profile from this row's Item and does nothing when its UserId is null or
    /// empty.
    /// </summary>
    public void PressMain() => uiInroomChatController?.PressUIInroomChatItemController(this);
}
