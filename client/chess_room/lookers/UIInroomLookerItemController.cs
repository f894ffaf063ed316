/*
 * Binds one spectator to a row of the looker popup. OnChangeValue fetches the UserUnit for the
 * player's id, subscribes Draw to its name, avatar and experience events and draws at once; later
 * events call Draw again. RemoveOldAction undoes the subscriptions through followed, and a press
 * is passed on to the popup.
 */
using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>A spectator's row: avatar, level and display name, redrawn as his summary arrives or changes.</summary>
public partial class UIInroomLookerItemController : UICellViewItemController<RoomPlayer>
{
    public UIInroomLookerPopup? uiInroomLookerPopup;
    public AvatarView? avatarView;
    public Text? levelTxt;
    public Text? displayNameTxt;

    /// <summary>
    /// Remembers which unit Draw is subscribed to, so RemoveOldAction can unsubscribe even after
    /// item points to another player.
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
        // A player without a UserId skips the lookup and keeps the UserUnit already on the item.
        if (!string.IsNullOrEmpty(item.UserId))
        {
            NetworkingAPI.GetUserUnit(item.UserId, out var unit);
            item.UserUnit = unit;
        }
        if (item.UserUnit is { } summary)
        {
            followed = summary;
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
        var summary = item?.UserUnit;
        if (summary == null) return;
        if (displayNameTxt != null) displayNameTxt.Content = summary.DisplayName;
        avatarView?.SetAvatar(summary.UserAvatar.Spr);
        // The level is worked out from the total experience by the game's config, so without a
        // loaded config the label keeps its text.
        if (levelTxt != null && GameManager.IsExists && GameManager.Instance?.ConfigGame is { } config)
        {
            config.GetLevel(summary.UserCurrency.Exp, out int level, out _, out _);
            levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PressMain() => uiInroomLookerPopup?.PressUIInroomLookerItemController(this);
}
