using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// What the friend, search and request rows share: the player's summary followed while bound (name, picture,
/// level), the friend buttons by relation, and the press that opens the player's profile.
/// </summary>
public abstract class UISocialFriendRowBase : UICellViewItemController<FriendItem>
{
    public Text? displayNameTxt;
    public AvatarView? avatarImg;
    public Text? levelTxt;
    public Button? addFriendBtn;
    public Button? cancelAddFriendBtn;
    public Button? acceptFriendBtn;
    public Button? denyFriendBtn;
    public Button? unFriendBtn;

    protected UserUnit? followed;

    protected UserUnit? Summary => item?.UserUnit;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        followed = SocialRowBinding.Follow(item.UserId, ref item.UserUnit, Draw);
        FollowMore(followed);
        AskStatus();
        Draw();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        SocialRowBinding.Unfollow(followed, Draw);
        UnfollowMore(followed);
        followed = null;
    }

    /// <summary>More of the summary to follow (the friend row's presence).</summary>
    protected virtual void FollowMore(UserUnit? summary)
    {
    }

    protected virtual void UnfollowMore(UserUnit? summary)
    {
    }

    /// <summary>The presence request ("gOS") of the rows that show it.</summary>
    protected virtual void AskStatus()
    {
    }

    protected void Draw()
    {
        if (item == null) return;
        SocialRowBinding.DrawSender(item.UserUnit, displayNameTxt, avatarImg, levelTxt);
        DrawParts();
    }

    protected abstract void DrawParts();

    /// <summary>The five friend buttons: only those that the relation allows.</summary>
    protected void DrawFriendButtons()
    {
        var status = item?.FriendStatus;
        var canDelete = item?.CanDelete ?? false;
        unFriendBtn?.Node.SetActive(status == FriendStatus.Friend && canDelete);
        acceptFriendBtn?.Node.SetActive(status == FriendStatus.WaitingAccept);
        denyFriendBtn?.Node.SetActive(status == FriendStatus.WaitingAccept);
        cancelAddFriendBtn?.Node.SetActive(status == FriendStatus.SentRequestAndWaitingAccept);
        addFriendBtn?.Node.SetActive(status == FriendStatus.Unknown);
    }

    public void PressMain()
    {
        if (item != null) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [item.UserId]);
    }

    public void PressAddFriend()
    {
        if (item != null) NetworkingAPI.AddFriend(item.UserId);
    }

    public void PressAcceptFriend() => PressAddFriend();

    public void PressCancelAddFriend()
    {
        if (item != null) NetworkingAPI.UnFriend(item.UserId);
    }

    public void PressDenyFriend() => PressCancelAddFriend();

    public void PressUnFriend()
    {
        if (item == null) return;
        var friendId = item.UserId;
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.unfriend_confirm_title), () => NetworkingAPI.UnFriend(friendId));
    }
}

/// <summary>
/// The invitation part of the friend and search rows: the shared 20 s lock per player and its fill, redrawn at most
/// every 0.1 s.
/// </summary>
public abstract class UISocialFriendInviteRowBase : UISocialFriendRowBase
{
    public const double FillStepSeconds = 0.1;

    public Image? timeoutImg;
    public Button? inviteBtn;
    public double timeout;
    public double nextTimeUpdate;

    protected abstract string AnalyticsScreen { get; }

    protected override void OnChangeValue()
    {
        timeout = 0;
        base.OnChangeValue();
        if (item != null) timeout = UIInvitePlayerItemController.InviteUserTimeOut.GetValueOrDefault(item.UserId, 0);
        DrawLock();
    }

    /// <summary>Invites an online player who is in no room, once per lock.</summary>
    public void PressInvite()
    {
        if (item == null || Summary is not { IsOnline: true, RoomId: -1 }) return;
        var now = Time.TimeSinceStart;
        if (timeout > now) return;
        timeout = now + UIInvitePlayerItemController.TIME_OUT;
        if (timeoutImg != null) timeoutImg.FillAmount = 1;
        UIInvitePlayerItemController.InviteUserTimeOut[item.UserId] = timeout;
        NetworkingAPI.InviteJoinRoom(item.UserId);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressInvite", "");
    }

    /// <summary>The part of the lock still to run, 0 when free.</summary>
    public float LockFill => (float)Math.Max(0, (timeout - Time.TimeSinceStart) / UIInvitePlayerItemController.TIME_OUT);

    private void DrawLock()
    {
        if (timeoutImg != null) timeoutImg.FillAmount = LockFill;
    }

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (nextTimeUpdate > now) return;
        nextTimeUpdate = now + FillStepSeconds;
        DrawLock();
    }
}

/// <summary>
/// A friend: name, picture, level, online dot or when last seen, the social-network mark, and an invitation into
/// the player's room (when the friend is free) or a seat among the spectators of the friend's game.
/// </summary>
public partial class UISocialFriendFriendItemController : UISocialFriendInviteRowBase
{
    public Node? isOnlineImg;
    public Text? tsLastSeenTxt;
    public Node? facebookImg;
    public Button? seeBtn;

    private Action? attachedNameHandlers;

    protected override string AnalyticsScreen => "UISocialFriendFriendItemController";

    protected override void FollowMore(UserUnit? summary)
    {
        if (summary == null) return;
        summary.OnUpdateIsOnline -= Draw;
        summary.OnUpdateIsOnline += Draw;
        summary.OnUpdateRoomId -= Draw;
        summary.OnUpdateRoomId += Draw;
        summary.OnUpdateTsLastSeen -= Draw;
        summary.OnUpdateTsLastSeen += Draw;
        // the friend list filters by name, so it hears of every name that arrives or changes
        attachedNameHandlers = UISocialFriendFriendController.OnUpdateDisplayNameItem;
        if (attachedNameHandlers != null)
        {
            summary.OnUpdateDisplayName -= attachedNameHandlers;
            summary.OnUpdateDisplayName += attachedNameHandlers;
        }
    }

    protected override void UnfollowMore(UserUnit? summary)
    {
        if (summary == null) return;
        summary.OnUpdateIsOnline -= Draw;
        summary.OnUpdateRoomId -= Draw;
        summary.OnUpdateTsLastSeen -= Draw;
        if (attachedNameHandlers != null) summary.OnUpdateDisplayName -= attachedNameHandlers;
        attachedNameHandlers = null;
    }

    protected override void AskStatus()
    {
        if (item != null) NetworkingAPI.GetOnlineStatus(item.UserId);
    }

    protected override void DrawParts()
    {
        var summary = Summary;
        var online = summary?.IsOnline ?? false;
        isOnlineImg?.SetActive(online);
        if (tsLastSeenTxt != null)
        {
            tsLastSeenTxt.Node.SetActive(!online);
            if (!online) tsLastSeenTxt.Content = LastSeenText(summary?.TsLastSeen ?? 0, Center?.CurrentMillisecond ?? 0);
        }

        inviteBtn?.Node.SetActive(false);
        seeBtn?.Node.SetActive(false);
        if (summary != null)
        {
            if (summary.RoomId == -1)
            {
                if (online) inviteBtn?.Node.SetActive(NetworkingAPI.InRoom);
            }
            else
            {
                seeBtn?.Node.SetActive(!NetworkingAPI.InRoom);
            }
        }

        facebookImg?.SetActive(item is { FriendStatus: FriendStatus.Friend, CanDelete: false });
    }

    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    /// <summary>"not available" for a player never seen, else how long ago, rounded up to the minute ("2d3h5", "0h45").</summary>
    public static string LastSeenText(long tsLastSeen, long now)
    {
        if (tsLastSeen == 0) return LocalizationManager.GetText(LocalizationConstanceId.not_available_title);
        return LocalizationManager.GetText(LocalizationConstanceId.last_online_title).Replace("$time", Duration(now - tsLastSeen + 60_000));
    }

    /// <summary>Days with "d" (left out when none), hours 0-23 with "h", then minutes 0-59 without a unit.</summary>
    public static string Duration(long spanMs)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0, spanMs));
        var days = (long)span.TotalDays;
        var text = days > 0 ? days.ToString(CultureInfo.InvariantCulture) + "d" : string.Empty;
        return text + span.Hours.ToString(CultureInfo.InvariantCulture) + "h" + span.Minutes.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Watches the friend's game from the spectators' seats.</summary>
    public void PressSee()
    {
        if (Summary is not { IsOnline: true } summary || summary.RoomId == -1) return;
        NetworkingAPI.JoinRoom(summary.RoomId, true, string.Empty, UILoadingView.CheckRoomResponse);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressSee", "");
    }
}

/// <summary>A search result: the friend buttons its relation allows and, during a game, an invitation when the player is free.</summary>
public partial class UISocialFriendFindFriendItemController : UISocialFriendInviteRowBase
{
    public Node? isOnlineImg;

    protected override string AnalyticsScreen => "UISocialFriendFindFriendItemController";

    /// <summary>The row's own presence reply; one that comes after the row moved to another player is ignored.</summary>
    protected override void AskStatus()
    {
        if (item == null) return;
        var userId = item.UserId;
        NetworkingAPI.GetOnlineStatus(userId, response =>
        {
            if (item?.UserId != userId || Summary is not { } summary) return;
            var d = response.ScriptData;
            summary.RoomId = d.GetInt("RoomId") ?? -1;
            summary.IsOnline = summary.RoomId != -1 || (d.GetBoolean("IsOnline") ?? false);
            summary.TsLastSeen = summary.IsOnline ? 0 : d.GetLong("TsLastSeen") ?? 0;
            DrawRoomStatus();
        });
    }

    protected override void DrawParts()
    {
        DrawFriendButtons();
        DrawRoomStatus();
    }

    private void DrawRoomStatus()
    {
        var summary = Summary;
        inviteBtn?.Node.SetActive(NetworkingAPI.InRoom && summary is { IsOnline: true, RoomId: -1 });
        isOnlineImg?.SetActive(summary?.IsOnline ?? false);
    }
}

/// <summary>A request from another player, with accept and deny.</summary>
public partial class UISocialFriendRequestFriendItemController : UISocialFriendRowBase
{
    protected override void DrawParts() => DrawFriendButtons();
}
