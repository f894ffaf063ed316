/*
 * Routes each incoming operation event through one switch to a handler that patches local state
 * and raises a static event, a data centre notification, a popup or a sound. Room events pass
 * through InRoomOnly, which lets the handlers use Room without a null check; events for the
 * signed-in account pass through WithData, which hands over the DataCenter it found. The handlers
 * share the static Room and LocalPlayer, so the order of patching and raising matters: joins,
 * leaves and property changes patch first, while a kick or a destroyed room raises first and
 * clears afterwards. Events with missing fields are logged or ignored instead of throwing.
 */
using Common;
using Config;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

namespace Networking;

/// <summary>
/// The server event dispatcher: patches the joined room, the signed-in player, the data centre's lists and the
/// badge counters, then tells the views. Runs on the main thread inside the transport's frame step.
/// </summary>
public static partial class NetworkingAPI
{
    /// <summary>Delay before the rank-up popup, so that it follows the result screen rather than covering it.</summary>
    public const double RankUpPopupDelaySeconds = 2;

    /// <summary>
    /// Subscribers run synchronously inside the handler, so one that throws also stops the
    /// handler's remaining steps. The events are static and hold their subscribers until these
    /// unsubscribe; a view that closes has to detach itself.
    /// </summary>
    public static event Action<DataObject>? OnLeaderClientKick;
    public static event Action<RoomPlayer>? OnPlayerJoinRoom;
    public static event Action<RoomPlayer>? OnPlayerLeaveRoom;
    public static event Action<RoomPlayer>? OnLookerJoinRoom;
    public static event Action<RoomPlayer>? OnLookerLeaveRoom;
    public static event Action<RoomPlayer>? OnLeaderClientChange;
    public static event Action? OnRoomDestroy;
    public static event Action<DataObject>? OnRoomInfoChange;
    /// <summary>
    /// Carries only the changed properties, with null for a removed key; the full set is in
    /// Room.CustomProperties.
    /// </summary>
    public static event Action<DataObject>? OnRoomCustomPropertiesChange;
    public static event Action<RoomPlayer>? OnPlayerReady;
    public static event Action<DataObject>? OnStartRoom;
    public static event Action<DataObject>? OnUpdateRoom;
    public static event Action<DataObject>? OnEndRoom;
    /// <summary>
    /// The first argument is the sender as found in the room's lists, and may be a looker as well
    /// as a player.
    /// </summary>
    public static event Action<RoomPlayer, DataObject>? OnSendRPC;
    public static event Action? OnWantDraw;
    public static event Action? OnDenyDraw;

    /// <summary>
    /// Asks IsExists before touching Instance, and gives null while there is no application root;
    /// WithData then drops the event.
    /// </summary>
    private static DataCenter? RootDataCenter => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    public static void OnEvent(OperationEvent e)
    {
        // An event without a body becomes an empty object, so handlers meet missing keys and not a
        // null reference.
        var data = e.ScriptData ?? new DataObject();
        switch (e.OperationCode)
        {
            // The six connection codes get the whole event instead of its data, and pass neither
            // the room check nor the data centre check here.
            case OPEN: TestOpen(e); break;
            case CLOSE: TestClose(e); break;
            case ERROR: TestError(e); break;
            case CONNECT: TestConnect(e); break;
            case BOOP: TestBoop(e); break;
            case DISCONNECT: TestDisconnect(e); break;

            case EventCode.OnLeaderClientKick: InRoomOnly(data, HandleLeaderClientKick); break;
            // Room is read inside the lambda, therefore only after InRoomOnly has let the event
            // through. Moving Room!.ClientLst out of the lambda would dereference it outside a
            // room.
            case EventCode.OnPlayerJoinRoom: InRoomOnly(data, d => HandleMemberJoin(d, "Player", Room!.ClientLst, OnPlayerJoinRoom)); break;
            case EventCode.OnPlayerLeaveRoom: InRoomOnly(data, HandlePlayerLeave); break;
            case EventCode.OnLookerJoinRoom: InRoomOnly(data, d => HandleMemberJoin(d, "Looker", Room!.LookerLst, OnLookerJoinRoom)); break;
            case EventCode.OnLookerLeaveRoom: InRoomOnly(data, HandleLookerLeave); break;
            case EventCode.OnLeaderClientChange: InRoomOnly(data, HandleLeaderClientChange); break;
            case EventCode.OnRoomDestroy: InRoomOnly(data, HandleRoomDestroy); break;
            case EventCode.OnRoomInfoChange: InRoomOnly(data, HandleRoomInfoChange); break;
            case EventCode.OnRoomCustomPropertiesChange: InRoomOnly(data, HandleRoomCustomPropertiesChange); break;
            case EventCode.OnPlayerReady: InRoomOnly(data, HandlePlayerReady); break;
            // The flag is set before the event is raised, so subscribers already see the new
            // IsStartGame.
            case EventCode.OnStartRoom: InRoomOnly(data, d => { Room!.IsStartGame = true; OnStartRoom?.Invoke(d); }); break;
            // An update also marks the game as started, so a client that received no start event
            // still ends up in the right state.
            case EventCode.OnUpdateRoom: InRoomOnly(data, d => { Room!.IsStartGame = true; OnUpdateRoom?.Invoke(d); }); break;
            case EventCode.OnEndRoom: InRoomOnly(data, d => { Room!.IsStartGame = false; OnEndRoom?.Invoke(d); }); break;
            case EventCode.OnSendRPC: InRoomOnly(data, HandleSendRPC); break;

            case EventCode.OnWantDraw: OnWantDraw?.Invoke(); break;
            case EventCode.OnDenyDraw: OnDenyDraw?.Invoke(); break;

            case EventCode.OnPingChat:
                NotificationManager.WorldChatPingCount++;
                break;
            case EventCode.OnPingNews:
                NotificationManager.NewsPingCount++;
                SoundManager.PlaySound(SoundConstanceId.Notification05);
                break;
            case EventCode.OnPingMail:
                NotificationManager.MailPingCount++;
                NotificationManager.MailNotificationCount++;
                SoundManager.PlaySound(SoundConstanceId.Notification05);
                break;

            case EventCode.OnWorldChat: WithData(data, HandleWorldChat); break;
            // The merge runs first, as an argument; Merged then logs a failure and passes the
            // result on, so the view is refreshed only after a successful merge.
            case EventCode.OnNews: WithData(data, (d, c) => { if (Merged(e, MergeNews(c, d))) c.RaiseUpdateNewsMessageItem(); }); break;
            case EventCode.OnEvents: WithData(data, (d, c) => { if (Merged(e, MergeEvents(c, d))) c.RaiseUpdateEventItem(); }); break;
            case EventCode.OnFriendUpdate: WithData(data, HandleFriendUpdate); break;
            case EventCode.OnMail: WithData(data, (d, c) => Merged(e, MergeMails(c, d))); break;
            case EventCode.OnPlayerInfoChange: WithData(data, HandlePlayerInfoChange); break;
            case EventCode.OnForceUpdateConfig: WithData(data, (_, _) => UpdateConfig()); break;
            case EventCode.OnForceUpdateLocalization: WithData(data, HandleForceUpdateLocalization); break;
            case EventCode.OnUserBan: WithData(data, HandleUserBan); break;
            // Not wrapped in WithData, because the floating message is shown even without a data
            // centre; the handler checks for one itself before writing to the chat.
            case EventCode.OnMessageTopFloat: HandleMessageTopFloat(data); break;

            // An invitation that arrives while in a room is discarded, not kept for later.
            case EventCode.OnInviteJoinRoom:
                if (!InRoom) HandleInviteJoinRoom(data);
                break;
            case EventCode.OnOtherPlayerLogin: ShowOtherPlayerLoginDisconnect(); break;
            case EventCode.OnForceDisconnect: ShowDisconnect(); break;

            default:
                xDebug.LogError("Event not exists in client " + e.ToStringFull());
                break;
        }
    }

    /// <summary>A push without its list is malformed: logged, nothing merged.</summary>
    private static bool Merged(OperationEvent e, bool merged)
    {
        if (!merged) xDebug.LogError("Event without its list: " + e.ToStringFull());
        return merged;
    }

    /// <summary>
    /// Outside a room the event is dropped without a log entry. Handlers that write Room! depend on
    /// this check, so call them only through here.
    /// </summary>
    private static void InRoomOnly(DataObject data, Action<DataObject> handler)
    {
        if (InRoom) handler(data);
    }

    private static void WithData(DataObject data, Action<DataObject, DataCenter> handler)
    {
        if (RootDataCenter is { } center) handler(data, center);
    }

    /// <summary>
    /// Subscribers are told before LocalPlayer and Room are cleared, so they can still read which
    /// room was left. Swapping the order would hand them nulls.
    /// </summary>
    private static void HandleLeaderClientKick(DataObject data)
    {
        OnLeaderClientKick?.Invoke(data);
        LocalPlayer = null;
        Room = null;
    }

    private static void HandleRoomDestroy(DataObject data)
    {
        OnRoomDestroy?.Invoke();
        LocalPlayer = null;
        Room = null;
    }

    /// <summary>
    /// Shared by players and lookers: the caller chooses the JSON key, the list and the event to
    /// raise.
    /// </summary>
    private static void HandleMemberJoin(DataObject data, string key, List<RoomPlayer> members, Action<RoomPlayer>? raise)
    {
        var member = data.GetDataObject(key);
        if (member is null)
        {
            xDebug.LogError("Room event without \"" + key + "\": " + data.ToLogJson());
            return;
        }

        var userId = member.GetString("UserId");
        if (string.IsNullOrEmpty(userId))
        {
            LogWithoutUserId(data);
            return;
        }

        // A repeated join is ignored, which keeps the existing RoomPlayer object and its state,
        // and raises nothing a second time.
        if (FindMember(members, userId) is not null) return;
        var joined = new RoomPlayer(member);
        members.Add(joined);
        raise?.Invoke(joined);
    }

    /// <summary>
    /// Returns the removed member so that the caller can announce it, or null when nobody matched;
    /// a repeated leave therefore raises nothing.
    /// </summary>
    private static RoomPlayer? RemoveMember(List<RoomPlayer> members, string? userId)
    {
        var member = FindMember(members, userId);
        if (member is not null) members.Remove(member);
        return member;
    }

    private static void HandlePlayerLeave(DataObject data)
    {
        // Held in a local so that the loop keeps working on the same room even if a subscriber
        // changes Room midway.
        var room = Room!;
        // A leave may come as a "UserIds" list, a single "Player" object, or both. With UserIds
        // [a, b] and Player a, the loop removes and announces a and b; the second step then finds
        // no a and stays silent.
        foreach (var userId in data.GetStringList("UserIds") ?? [])
        {
            if (RemoveMember(room.ClientLst, userId) is { } left) OnPlayerLeaveRoom?.Invoke(left);
        }

        if (data.GetDataObject("Player") is not { } player) return;
        if (string.IsNullOrEmpty(player.GetString("UserId")))
        {
            LogWithoutUserId(data);
        }
        else if (RemoveMember(room.ClientLst, player.GetString("UserId")) is { } gone)
        {
            OnPlayerLeaveRoom?.Invoke(gone);
        }
    }

    /// <summary>A member or message without a user id matches nobody; it is said so rather than dropped unseen.</summary>
    private static void LogWithoutUserId(DataObject data) =>
        xDebug.LogError("Room event without a user id ignored: " + data.ToLogJson());

    private static void HandleLookerLeave(DataObject data)
    {
        // A missing "Looker" object and a missing id both end up as an empty id here, so one check
        // covers them.
        var userId = data.GetDataObject("Looker")?.GetString("UserId");
        if (string.IsNullOrEmpty(userId))
        {
            LogWithoutUserId(data);
            return;
        }

        if (RemoveMember(Room!.LookerLst, userId) is { } left) OnLookerLeaveRoom?.Invoke(left);
    }

    private static void HandleLeaderClientChange(DataObject data)
    {
        var userId = data.GetString("LeaderClientUserId");
        if (string.IsNullOrEmpty(userId)) return;
        // The id is stored even when no listed member has it; in that case the event is not
        // raised.
        Room!.LeaderClientUserId = userId;
        // a spectator who becomes leader is announced too: the room screen must take the crown off the old seat
        if ((FindMember(Room.ClientLst, userId) ?? FindMember(Room.LookerLst, userId)) is { } leader) OnLeaderClientChange?.Invoke(leader);
    }

    private static void HandleRoomInfoChange(DataObject data)
    {
        // Only fields present in the event are changed. The two strings go by ContainsKey, so a
        // present key overwrites the old value even when GetString yields null; numbers and flags
        // without a readable value leave the room as it was.
        var room = Room!;
        if (data.ContainsKey("RoomName")) room.RoomName = data.GetString("RoomName");
        if (data.ContainsKey("RoomPass")) room.RoomPass = data.GetString("RoomPass");
        // The unchecked cast keeps the low eight bits and never throws: 8 stays 8, while 260
        // becomes 4.
        if (data.GetInt("MaxPlayer") is { } maxPlayer) room.MaxPlayer = unchecked((byte)maxPlayer);
        if (data.GetInt("MaxLooker") is { } maxLooker) room.MaxLooker = unchecked((byte)maxLooker);
        if (data.GetBoolean("IsVisible") is { } visible) room.IsVisible = visible;
        if (data.GetBoolean("IsOpen") is { } open) room.IsOpen = open;
        OnRoomInfoChange?.Invoke(data);
    }

    private static void HandleRoomCustomPropertiesChange(DataObject data)
    {
        var changes = data.GetDataObject("CustomProperties");
        if (changes is null)
        {
            xDebug.LogError("Room properties event without \"CustomProperties\": " + data.ToLogJson());
            return;
        }

        // Created on the first change if the room had no properties. A null value deletes its key:
        // {a:1, b:2} with the changes {a:null, c:3} becomes {b:2, c:3}.
        var properties = Room!.CustomProperties ??= new DataObject();
        foreach (var (key, value) in changes)
        {
            if (value is null) properties.Remove(key);
            else properties.Add(key, value);
        }

        OnRoomCustomPropertiesChange?.Invoke(changes);
    }

    private static void HandlePlayerReady(DataObject data)
    {
        var player = data.GetDataObject("Player");
        // The length pattern covers a missing player, a missing id and an empty id in one test.
        if (player?.GetString("UserId") is not { Length: > 0 } userId)
        {
            LogWithoutUserId(data);
            return;
        }

        // Only ClientLst is searched, so a ready event naming a looker or an unknown user has no
        // effect. A missing IsReady counts as not ready.
        if (FindMember(Room!.ClientLst, userId) is not { } seated) return;
        seated.IsReady = player.GetBoolean("IsReady") ?? false;
        OnPlayerReady?.Invoke(seated);
    }

    private static void HandleSendRPC(DataObject data)
    {
        var userId = data.GetString("UserId");
        if (string.IsNullOrEmpty(userId))
        {
            LogWithoutUserId(data);
            return;
        }

        // Players are searched before lookers. An unknown sender is dropped without a log entry,
        // and a missing "RPC" body becomes an empty object, so subscribers get two non-null
        // arguments.
        var sender = FindMember(Room!.ClientLst, userId) ?? FindMember(Room.LookerLst, userId);
        if (sender is null) return;
        OnSendRPC?.Invoke(sender, data.GetDataObject("RPC") ?? new DataObject());
    }

    private static void HandleWorldChat(DataObject data, DataCenter center)
    {
        if (!MergeWorldChat(center, data))
        {
            xDebug.LogError("World chat event without \"Msgs\": " + data.ToLogJson());
            return;
        }

        SoundManager.PlaySound(SoundConstanceId.TickTock);
        center.RaiseUpdateWorldMessageItem();
    }

    private static void HandleFriendUpdate(DataObject data, DataCenter center)
    {
        var friends = data.GetDataObjectList("FriendLst");
        if (friends is null)
        {
            xDebug.LogError("Friend update without \"FriendLst\": " + data.ToLogJson());
            return;
        }

        // Adds or updates, and never removes: friends absent from the list keep their entry. Known
        // items are changed in place, so references held elsewhere stay valid.
        foreach (var element in friends)
        {
            var userId = element.GetString("UserId") ?? string.Empty;
            // CanDelete follows the presence of "Status", not its value. An element without one
            // gets FriendStatus.Unknown and CanDelete false.
            var hasStatus = element.GetInt("Status") is not null;
            var status = (FriendStatus)(element.GetInt("Status") ?? (int)FriendStatus.Unknown);
            if (center.FriendDic.TryGetValue(userId, out var known))
            {
                known.FriendStatus = status;
                known.CanDelete = hasStatus;
            }
            else
            {
                center.FriendDic[userId] = new FriendItem { UserId = userId, CanDelete = hasStatus, FriendStatus = status };
            }
        }

        center.RaiseUpdateFriendDic();
    }

    private static void HandleMessageTopFloat(DataObject data)
    {
        var message = data.GetString("Msg");
        UIManager.MessageTopFloat(message);
        // The message is copied into the world chat only when "IsWC" is true; a missing flag
        // counts as false.
        if (data.GetBoolean("IsWC") != true || RootDataCenter is not { } center) return;
        // The timestamp is taken from the data centre's clock and serves as the item's key. If an
        // item with the same timestamp exists, nothing is appended, but the sound and the refresh
        // still follow.
        var ts = center.CurrentMillisecond;
        var index = MessageIndex(center.WorldMessageItemLst);
        if (index.Find(ts) is null)
        {
            index.Append(new MessageItem { UserId = GameManager.AdminUserId, Message = message, Ts = ts, IsDel = false });
            // Trims after appending, so the list stays within MaxListItems and the oldest items go
            // first.
            index.KeepNewest(MaxListItems);
        }

        SoundManager.PlaySound(SoundConstanceId.TickTock);
        center.RaiseUpdateWorldMessageItem();
    }

    private static void HandleInviteJoinRoom(DataObject data)
    {
        var displayName = data.GetString("DisplayName");
        if (displayName is null) return;
        var roomId = data.GetInt("RoomId") ?? 0;
        // Invitations to a room are held off until the time stored for it. With 120 stored, one
        // arriving at 90 or exactly 120 is dropped and one at 121 is shown; a room without an
        // entry counts as 0.
        var notBefore = UIInvitePopup.delayShowDic.GetValueOrDefault(roomId, 0);
        if (!(notBefore < Time.TimeSinceStart)) return;
        // The popup's arguments are positional, so a change of order or number here must be
        // matched where the popup reads them. A missing MMR is passed as -1.
        UIManager.ShowPopup(UIPopupConstanceId.UIInvitePopup,
            [displayName, roomId, data.GetString("RoomPass"), data.GetDataObject("CustomProperties"), data.GetInt("MMR") ?? -1]);
    }

    private static void HandleUserBan(DataObject data, DataCenter center)
    {
        var bans = center.ApplicationUser.UserBan;
        var ban = data.GetString("BanType") switch
        {
            "Normal" => bans.BanNormal,
            "Chat" => bans.BanChat,
            _ => null,
        };
        // An unknown or missing ban type changes nothing. For a known type, missing fields fall
        // back to not banned and expiry 0, so an event without "IsBan" lifts the ban.
        if (ban is null) return;
        ban.IsBan = data.GetBoolean("IsBan") ?? false;
        ban.TsExpire = data.GetLong("TsExpire") ?? 0;
    }

    private static void HandleForceUpdateLocalization(DataObject data, DataCenter center)
    {
        var version = data.GetInt("Version") ?? 0;
        var config = GameManager.Instance?.ConfigGame;
        // Takes the saved document, else the shipped default, else an empty object; only its
        // ConfigName is carried into the new document.
        var stored = DataObject.ParseJson(Preferences.GetString(ConfigGame.LocalizationConfigStr, string.Empty))
            ?? DataObject.ParseJson(config?.DefaultLocalizationConfig) ?? new DataObject();
        var document = new DataObject().AddString("ConfigName", stored.GetString("ConfigName")).AddNumber("Version", version);
        // The announced version is saved before any download starts, and whether or not one is
        // needed or succeeds.
        Preferences.SetString(ConfigGame.LocalizationConfigStr, document.ToJson());
        Preferences.Save();
        if (config is not null) config.LocalizationVersion = version;

        var language = LocalizationManager.GetCurrentLanguage();
        // Downloads only when the current language's texts are older than announced: with version
        // 7 announced, a held 6 is fetched and a held 7 is not.
        if (language is null || language.VersionXml >= version) return;
        DownloadLocalizationOnline(language.SystemLanguage,
            text =>
            {
                // The callback runs later and keeps the language it was started for, so a switch
                // of language meanwhile does not send the texts to the wrong one. Listeners are
                // told only when the texts were stored.
                if (language.TryStoreOnlineXml(text, version)) LocalizationManager.OnLanguageXmlOnlineChange();
            },
            error => xDebug.LogError("Download Localzation online Failed! " + error));
    }
}
