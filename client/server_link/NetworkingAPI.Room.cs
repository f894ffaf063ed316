/*
 * Sends the room requests and keeps Room, LocalPlayer and IsLooker in step with the replies. The
 * requests go through SendWithData; create and join replies then pass through OnEnterRoomReply,
 * which builds the new room, finds the signed-in user among its members and only then calls the
 * caller. A successful leave clears the room, and Ready updates the local player. SetRoomData
 * enters a room the same way without a request. A room that lacks its member lists is refused, and
 * the current one stays.
 */
using Tavrin;

namespace Networking;

/// <summary>The room operations and the joined-room bookkeeping their replies drive.</summary>
public static partial class NetworkingAPI
{
    /// <summary>
    /// AddRoomSettings omits a value equal to these two, so the server fills in its own. They must
    /// stay equal to the server's defaults: changing one only here would silently give rooms a
    /// different size from the one asked for.
    /// </summary>
    public const byte DefaultMaxPlayer = 2;
    public const byte DefaultMaxLooker = 20;
    /// <summary>
    /// The same rule holds for these two in GetListRoom, which leaves out a value that equals them.
    /// </summary>
    public const int DefaultSkip = 0;
    public const int DefaultLimit = 10;

    /// <summary>
    /// Reads as empty while there is no game manager, no data center or no id. FindMember matches
    /// nobody for an empty id, so LocalPlayer then becomes null instead of some member without an
    /// id.
    /// </summary>
    private static string SignedInUserId =>
        GameManager.Instance?.DataCenter?.ApplicationUser.UserId ?? string.Empty;

    /// <summary>Builds the request with its keys in the given order and sends it with the loading flag and one try.</summary>
    private static void SendWithData(string name, DataObject? data, Action<OperationResponse>? onSuccess, Action<OperationResponse>? onError)
    {
        var request = new OperationRequest().SetOperationCode(name);
        // Null means the operation has no arguments, and the request keeps the scriptData it was
        // created with. An empty DataObject is different: it is assigned and sent without keys.
        if (data is not null)
        {
            request.scriptData = data;
        }

        SendOperationRequest(request, true, onSuccess, onError, OperationRequest.MAX_RETRY_TIME);
    }

    /// <summary>The keys of "createRoom", each left out when it holds the server's default.</summary>
    private static DataObject AddRoomSettings(DataObject data, string? roomName, string? roomPass, byte maxPlayer, byte maxLooker,
        bool isVisible, bool isOpen)
    {
        // Null and empty are treated alike, so neither is ever sent as a name or password. A room
        // named "A" without password, for 2 players and 20 lookers, visible and open, yields
        // "RoomName" alone.
        if (!string.IsNullOrEmpty(roomName)) data.AddString("RoomName", roomName);
        if (!string.IsNullOrEmpty(roomPass)) data.AddString("RoomPass", roomPass);
        if (maxPlayer != DefaultMaxPlayer) data.AddNumber("MaxPlayer", maxPlayer);
        if (maxLooker != DefaultMaxLooker) data.AddNumber("MaxLooker", maxLooker);
        // The two flags are written only when false; a missing key stands for true.
        if (!isVisible) data.Add("IsVisible", false);
        if (!isOpen) data.Add("IsOpen", false);
        return data;
    }

    public static void CreateRoom(string? roomName, string? roomPass, byte maxPlayer, byte maxLooker, bool isVisible, bool isOpen,
        DataObject? customProperties, Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1)
    {
        var data = AddRoomSettings(new DataObject(), roomName, roomPass, maxPlayer, maxLooker, isVisible, isOpen);
        // Custom properties go in last, as one nested object, so their keys cannot collide with
        // the room settings.
        if (customProperties is not null) data.Add("CustomProperties", customProperties);
        // Whoever creates a room enters as a player, so the local player is looked up in
        // ClientLst.
        SendWithData("createRoom", data, r => OnEnterRoomReply(r, isLooker: false, onCallbackSuccess), onCallbackError);
    }

    public static void JoinOrCreateRoom(int roomId, string? roomName, string? roomPass, byte maxPlayer, byte maxLooker, bool isVisible,
        bool isOpen, DataObject? customProperties, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // "RoomId" is added before the settings because the keys keep the order in which they are
        // added. Here it is a number, while JoinRoom sends text.
        var data = new DataObject().AddNumber("RoomId", roomId);
        AddRoomSettings(data, roomName, roomPass, maxPlayer, maxLooker, isVisible, isOpen);
        if (customProperties is not null) data.Add("CustomProperties", customProperties);
        SendWithData("joinOrCreateRoom", data, r => OnEnterRoomReply(r, isLooker: false, onCallbackSuccess), onCallbackError);
    }

    /// <summary>"RoomId" goes as decimal text here, unlike every other room operation.</summary>
    public static void JoinRoom(int roomId, bool isLooker, string? roomPass, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // The invariant culture keeps the text independent of the device's language settings,
        // which can change the minus sign.
        var data = new DataObject()
            .AddString("RoomId", roomId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Add("IsLooker", isLooker);
        if (!string.IsNullOrEmpty(roomPass)) data.AddString("RoomPass", roomPass);
        // The requested role is captured for the reply, where it selects the member list to search
        // and becomes IsLooker.
        SendWithData("joinRoom", data, r => OnEnterRoomReply(r, isLooker, onCallbackSuccess), onCallbackError);
    }

    public static void LeaveRoom(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData("leaveRoom", null, r =>
        {
            // With "RegisterLeaveRoom" the server ends the membership later through its room events.
            if (IsResultOk(r) && !r.ScriptData.ContainsKey("RegisterLeaveRoom"))
            {
                // Room and LocalPlayer are cleared together, so no member of a left room lingers.
                // When the server only registers the leave, both stay set, and a caller must not
                // take a successful reply as proof that the room is gone.
                Room = null;
                LocalPlayer = null;
            }

            onCallbackSuccess?.Invoke(r);
        }, onCallbackError);

    /// <summary>
    /// The reply does not alter the held Room, so a caller should not expect the new settings there
    /// when its callback runs.
    /// </summary>
    public static void ChangeRoomInfo(string? roomName, string? roomPass, byte maxPlayer, byte maxLooker, bool isVisible, bool isOpen,
        Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("changeRoomInfo", AddRoomSettings(new DataObject(), roomName, roomPass, maxPlayer, maxLooker, isVisible, isOpen),
            onCallbackSuccess, onCallbackError);

    public static void ChangeRoomCustomProperties(DataObject customProperties, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("changeRoomCustomProperties", new DataObject().Add("CustomProperties", customProperties), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The target is named by PlayerId, the number logged as the seat, and not by the user id that
    /// FindMember compares.
    /// </summary>
    public static void KickPlayerRoom(int playerId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("kickPlayerRoom", new DataObject().AddNumber("PlayerId", playerId), onCallbackSuccess, onCallbackError);

    public static void ChangeLeaderClientRoom(int playerId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("changeLeaderClientRoom", new DataObject().AddNumber("PlayerId", playerId), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The payload is nested whole under "RPC" and not inspected, so its keys are a matter between
    /// the sender and the receivers.
    /// </summary>
    public static void SendRPCRoom(DataObject rpc, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("sendRPCRoom", new DataObject().Add("RPC", rpc), onCallbackSuccess, onCallbackError);

    public static void GetListRoom(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // GetListRoom(0, 10) sends an object without keys, GetListRoom(10, 10) sends "Skip" only.
        var data = new DataObject();
        if (skip != DefaultSkip) data.AddNumber("Skip", skip);
        if (limit != DefaultLimit) data.AddNumber("Limit", limit);
        SendWithData("getListRoom", data, onCallbackSuccess, onCallbackError);
    }

    public static void ChangePlayerCustomProperties(DataObject customProperties, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("changePlayerCustomProperties", new DataObject().Add("CustomProperties", customProperties), onCallbackSuccess, onCallbackError);

    public static void Ready(bool isReady, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("ready", new DataObject().Add("IsReady", isReady), r =>
        {
            // The room may have been left while the request was under way, and LocalPlayer is null
            // when the user was not found in it, so both are checked. The value stored is the one
            // requested, not one read from the reply.
            if (IsResultOk(r) && InRoom && LocalPlayer is not null) LocalPlayer.IsReady = isReady;
            onCallbackSuccess?.Invoke(r);
        }, onCallbackError);

    /// <summary>
    /// The move is only sent: "Pos" is passed on as the nested object given, and no piece is moved
    /// locally by the reply.
    /// </summary>
    public static void Fight(int id, DataObject pos, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("fight", new DataObject().AddNumber("Id", id).Add("Pos", pos), onCallbackSuccess, onCallbackError);

    public static void DebugChess(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("debugChess", new DataObject().AddNumber("Id", id), onCallbackSuccess, onCallbackError);

    public static void WantLost(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData("wantLost", null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The flag is sent even when false, unlike the visibility flags of a room, which are omitted
    /// at their default.
    /// </summary>
    public static void WantDraw(bool isForce, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData("wantDraw", new DataObject().Add("IsForce", isForce), onCallbackSuccess, onCallbackError);

    public static void DenyDraw(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData("denyDraw", null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Makes a room object the joined room without a request ("OldRoom" of a sign-in or a resumed session).
    /// An object without both member lists is refused and the joined room stays as it was.
    /// </summary>
    public static bool SetRoomData(DataObject? room)
    {
        // With no room given or no game manager alive this returns false without logging, and the
        // joined room is kept.
        if (room is null || !GameManager.IsExists) return false;
        // The check comes before anything is assigned, so a refused object cannot leave a
        // half-replaced room behind.
        if (!RoomBase.IsJoinable(room))
        {
            xDebug.LogError("A room without its player lists cannot be joined: " + room.ToLogJson());
            return false;
        }

        Room = new RoomBase(room);
        LogMembersWithoutUserId(Room);
        // Only the players are searched, not the lookers. LocalPlayer is null when the user is not
        // among them, and the method still returns true because the room itself was taken.
        // IsLooker is not changed.
        LocalPlayer = FindMember(Room.ClientLst, SignedInUserId);
        return true;
    }

    /// <summary>
    /// A reply without "e" counts as success, the same as "e" 0; any other number is a failure.
    /// </summary>
    private static bool IsResultOk(OperationResponse response) => (response.ScriptData.GetInt("e") ?? 0) == 0;

    /// <summary>The member with this user id; an empty or missing id matches nobody, not a member who lacks one too.</summary>
    private static RoomPlayer? FindMember(List<RoomPlayer> members, string? userId) =>
        string.IsNullOrEmpty(userId) ? null : members.FirstOrDefault(p => string.Equals(p.UserId, userId, StringComparison.Ordinal));

    /// <summary>Members without a user id stay in the lists, but no event or reply will ever find them.</summary>
    private static void LogMembersWithoutUserId(RoomBase room)
    {
        // Players and lookers are both checked, because OnEnterRoomReply may search either list.
        // Each such member gets its own log entry.
        foreach (var member in room.ClientLst.Concat(room.LookerLst))
        {
            if (string.IsNullOrEmpty(member.UserId))
            {
                xDebug.LogError("Room " + room.RoomId.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                    " has a member without a user id (seat " + member.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                    "); nothing will match it");
            }
        }
    }

    /// <summary>The reply of a create, join or join-or-create: on success it replaces the joined room, then the caller runs.</summary>
    private static void OnEnterRoomReply(OperationResponse response, bool isLooker, Action<OperationResponse>? onSuccess)
    {
        // The reply may arrive when the game manager no longer exists; the joined room is then
        // left untouched, but the caller is still told.
        if (IsResultOk(response) && GameManager.IsExists)
        {
            var room = response.ScriptData.GetDataObject("Room");
            if (RoomBase.IsJoinable(room))
            {
                // Room must be set before the next lines, which search its lists. LocalPlayer then
                // points at the member object inside Room, so a change such as IsReady shows in
                // the list too.
                Room = new RoomBase(room!);
                LogMembersWithoutUserId(Room);
                // A looker is searched among the lookers and a player among the players. If the
                // user is not in that list LocalPlayer is null, though the room counts as joined.
                LocalPlayer = FindMember(isLooker ? Room.LookerLst : Room.ClientLst, SignedInUserId);
                IsLooker = isLooker;
            }
            else
            {
                // The earlier Room, LocalPlayer and IsLooker all stay as they were.
                xDebug.LogError("Room reply without a joinable room: " + response);
            }
        }

        // This runs last, so the caller finds the new room in place. It also runs after a non-zero
        // "e" or a refused room, so being called does not prove that a room was entered.
        onSuccess?.Invoke(response);
    }
}
