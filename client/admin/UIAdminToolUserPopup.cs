/*
 * Shows staff one player's live details and runs staff commands against him. OnPermittedShow takes
 * the user id from the popup's arguments, fetches the UserUnit, subscribes to its events through
 * Bind and draws each row once; after that the OnUpdate methods redraw from userUnit as events
 * arrive. Unbind must run before userUnit is replaced, and OnCustomHide runs it too, so that no
 * handler outlives the display. The commands that reach the server ask for confirmation first,
 * show the loading overlay, and hide it in both the reply and the failure callback.
 */
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// The staff menu for one player: his name, picture, level, online state, last-seen time and room, and the staff
/// tools that concern him, each shown only while its command is granted.
/// </summary>
public partial class UIAdminToolUserPopup : UIAdminToolPopupBase
{
    public UILoadingBaseController? uiLoadingController;
    public ScrollView? scrollRect;
    public Text? displayNameTxt, levelTxt, joinRoomTxt, tsLastSeenTxt, userIdTxt;
    public AvatarView? avatarImg;
    public Button? joinRoomBtn;
    public Node? isOnlineImg;

    public string userId = string.Empty;
    /// <summary>
    /// Set just before Bind and cleared by Unbind, which finds the unit to release through it;
    /// after hiding it is null while userId remains.
    /// </summary>
    public UserUnit? userUnit;
    public UIAdminToolComponentController?[] uiAdminToolComponentControllers = [];

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        // Inactive ones are included because a tool hidden for lack of permission must stay in the
        // array to be shown once its command is granted.
        uiAdminToolComponentControllers = Node.GetBehavioursInChildren<UIAdminToolComponentController>(includeInactive: true).ToArray();
    }

    protected override void OnPermittedShow(object?[] instantiateData)
    {
        if (instantiateData.Length < 1)
        {
            PressClose();
            return;
        }

        // A second show without a hide in between would otherwise leave the previous player's unit
        // calling these handlers.
        Unbind();
        userId = instantiateData[0]?.ToString() ?? string.Empty;
        NetworkingAPI.GetUserUnit(userId, out var unit);
        // Assigned before the OnUpdate calls below, which read this field rather than the local.
        userUnit = unit;
        Bind(unit);
        OnUpdateDisplayName();
        OnUpdateUserAvatar();
        OnUpdateLevel();
        OnUpdateIsOnline();
        OnUpdateRoomId();
        OnUpdateTsLastSeen();
        uiLoadingController?.Show(string.Empty);
        ScheduleCall(0.1, () =>
        {
            uiLoadingController?.Hide();
            if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        });
        // Removing an absent handler does nothing, so this pair leaves one subscription however
        // often the popup is shown.
        OnChangeAdminPermission -= ApplyPermissions;
        OnChangeAdminPermission += ApplyPermissions;
        ApplyPermissions();
        if (userIdTxt != null) userIdTxt.Content = "UserId: " + userId;
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        Unbind();
        OnChangeAdminPermission -= ApplyPermissions;
    }

    private void ApplyPermissions() => UIAdminToolComponentController.ApplyPermissions(uiAdminToolComponentControllers);

    private void Bind(UserUnit unit)
    {
        unit.OnUpdateDisplayName += OnUpdateDisplayName;
        unit.UserAvatar.OnUpdateTexture += OnUpdateUserAvatar;
        unit.UserCurrency.OnUpdateExp += OnUpdateLevel;
        unit.OnUpdateIsOnline += OnUpdateIsOnline;
        unit.OnUpdateRoomId += OnUpdateRoomId;
        unit.OnUpdateTsLastSeen += OnUpdateTsLastSeen;
    }

    private void Unbind()
    {
        // The null check makes a repeated call harmless, as when a hide is followed by the next
        // show.
        if (userUnit == null) return;
        userUnit.OnUpdateDisplayName -= OnUpdateDisplayName;
        userUnit.UserAvatar.OnUpdateTexture -= OnUpdateUserAvatar;
        userUnit.UserCurrency.OnUpdateExp -= OnUpdateLevel;
        userUnit.OnUpdateIsOnline -= OnUpdateIsOnline;
        userUnit.OnUpdateRoomId -= OnUpdateRoomId;
        userUnit.OnUpdateTsLastSeen -= OnUpdateTsLastSeen;
        userUnit = null;
    }

    private static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>
    /// &amp;&amp; binds tighter than ||: a player counts as online when his summary says so, or
    /// when he is the signed-in account itself; the length test keeps two empty ids from matching.
    /// </summary>
    private bool IsOnline => userUnit != null && (userUnit.IsOnline || userUnit.UserId == Me?.UserId && userUnit.UserId.Length > 0);

    public void OnUpdateDisplayName() => StaffRows.Set(displayNameTxt, userUnit?.DisplayName);

    public void OnUpdateUserAvatar() => avatarImg?.SetAvatar(userUnit?.UserAvatar.Spr);

    public void OnUpdateLevel()
    {
        if (userUnit == null) return;
        var level = StaffText.Level(userUnit.UserCurrency.Exp);
        StaffRows.Set(levelTxt, StaffText.Number(level));
        avatarImg?.SetLevel(level);
    }

    public void OnUpdateIsOnline()
    {
        isOnlineImg?.SetActive(IsOnline);
        // The last-seen row is visible only while he is offline, so it must follow each change of
        // state.
        OnUpdateTsLastSeen();
    }

    /// <summary>The player's room can be watched while he is in one and the staff member is in none.</summary>
    public bool CanJoinRoom => userUnit != null && userUnit.UserId == userId && userUnit.RoomId != -1 && !NetworkingAPI.InRoom;

    public void OnUpdateRoomId()
    {
        var can = CanJoinRoom;
        if (joinRoomBtn != null) joinRoomBtn.Interactable = can;
        // The ! holds because CanJoinRoom is true only with a unit; a room id of -1, or the staff
        // member being in a room himself, also gives "Not playing!".
        StaffRows.Set(joinRoomTxt, can ? "Room: " + StaffText.Count(userUnit!.RoomId) : "Not playing!");
    }

    public void OnUpdateTsLastSeen()
    {
        if (tsLastSeenTxt == null) return;
        tsLastSeenTxt.Node.SetActive(!IsOnline);
        if (userUnit == null || IsOnline) return;
        // Without a data centre the time is 0, so for a real timestamp the difference turns
        // negative and Span clamps it, giving "0h0".
        var now = GameManager.Instance?.DataCenter?.CurrentMillisecond ?? 0;
        tsLastSeenTxt.Content = LastSeenText(userUnit.TsLastSeen, now);
    }

    /// <summary>"not available" when never seen, else the localized "$time ago" with days, hours and minutes ("1d2h6").</summary>
    public static string LastSeenText(long tsLastSeen, long now)
    {
        if (tsLastSeen == 0) return LocalizationManager.GetText(LocalizationConstanceId.not_available_title);
        // One minute is added, so a player seen this instant reads "0h1"; 90,000,000 ms ago is 25
        // hours and gives "1d1h1".
        return LocalizationManager.GetText(LocalizationConstanceId.last_online_title).Replace("$time", Span(now - tsLastSeen + 60_000), StringComparison.Ordinal);
    }

    public static string Span(long ms)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0, ms));
        // Whole days are taken from the total, while Hours and Minutes are the remainders (0 to 23
        // and 0 to 59): 49 hours 5 minutes gives "2d1h5".
        var days = (long)span.TotalDays;
        return (days > 0 ? StaffText.Number(days) + "d" : string.Empty) + StaffText.Number(span.Hours) + "h" + StaffText.Number(span.Minutes);
    }

    public void Open(string popup, params object?[] data) => UIManager.ShowPopup(popup, data);

    /// <summary>Renames with the current name as the start; nothing while the summary is missing.</summary>
    public void PressRename()
    {
        if (userUnit == null) return;
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, [userId, userUnit.DisplayName]);
    }

    public void PressJoinRoom()
    {
        if (!CanJoinRoom) return;
        StaffText.Confirm("JoinRoomAsLooker?", () =>
        {
            // Checked again because the player or the staff member may have changed rooms while
            // the question was open; the ! on userUnit below relies on it.
            if (!CanJoinRoom) return;
            uiLoadingController?.Show(string.Empty);
            NetworkingAPI.JoinRoom(userUnit!.RoomId, true, null, r =>
            {
                uiLoadingController?.Hide();
                UILoadingView.CheckRoomResponse(r);
            }, _ => uiLoadingController?.Hide());
        });
    }

    public void PressDisconnect() => StaffText.Confirm("DisconnectPlayer?", () =>
    {
        uiLoadingController?.Show(string.Empty);
        StaffLink.Tool(AdminToolCmd.DisconnectPlayer, new DataObject().AddString("UserId", userId), r => Answer("DisconnectPlayer", r, "Ok"), Failed);
    });

    /// <summary>Signs the client in as the player; the sign-in reply does the rest, as any sign-in's does.</summary>
    public void PressLogin() => StaffText.Confirm("PlayerLogin?", () =>
    {
        uiLoadingController?.Show(string.Empty);
        var request = new OperationRequest().SetOperationCode(OperationCode.Login).SetScriptData("UserId", userId).SetScriptData("LoginType", 4);
        NetworkingAPI.SendOperationRequest(request, false, r =>
        {
            uiLoadingController?.Hide();
            UILoadingView.CheckLoginResponse(r);
        }, Failed, 1);
    });

    public void PressGetPlayerIPLocation() => StaffText.Confirm("GetPlayerIPLocation?", () =>
    {
        uiLoadingController?.Show(string.Empty);
        StaffLink.Tool(AdminToolCmd.GetPlayerIPLocation, new DataObject().AddString("UserId", userId), r =>
        {
            uiLoadingController?.Hide();
            // A delivered reply can still carry an error in "e"; a failed request goes to Failed
            // instead, which reads ReturnCode.
            var e = StaffText.E(r);
            if (e != 0)
            {
                UIManager.MessageBanner("GetPlayerIPLocation: " + StaffText.ErrorName(e));
                return;
            }

            // A reply without "Result" yields null and opens no box.
            if (LocationText(r.ScriptData) is { } text) StaffText.ResultBox(text);
        }, Failed);
    });

    public void PressCopyUserId()
    {
        Device.Clipboard.SetText(userId);
        UIManager.MessageBanner("Copy UserId to clipboard!");
    }

    private void Answer(string what, OperationResponse r, string ok)
    {
        uiLoadingController?.Hide();
        var e = StaffText.E(r);
        if (e == 0) StaffText.ResultBox(ok);
        else UIManager.MessageBanner(what + ": " + StaffText.ErrorName(e));
    }

    private void Failed(OperationResponse r)
    {
        uiLoadingController?.Hide();
        UIManager.MessageBanner(StaffText.EnvelopeName(r.ReturnCode));
    }

    /// <summary>The location of the player's address, cleaned to the characters the client shows; none without "Result".</summary>
    public static string? LocationText(DataObject data)
    {
        if (data.GetDataObject("Result") is not { } r) return null;
        // A missing field becomes empty text, so its label line still appears.
        string V(string key) => r.GetString(key) ?? string.Empty;
        var text = "IP: " + V("ip") + "\nType: " + V("type") + "\nContinentName: " + V("continent_name") + "\nCountryCode: " + V("country_code")
            + "\nCountryName: " + V("country_name") + "\nRegionName: " + V("region_name") + "\nCity: " + V("city") + "\n";
        Utility.ValidateString(text, out var clean);
        return clean;
    }
}
