using System.Collections;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

namespace Networking;

/// <summary>
/// The static facade the whole client talks to the server through: the session state, the one send path
/// (sign-in gate, time-out retry, server clock) and the connection life cycle with the two disconnect boxes.
/// The operation builders, the session operations and the event dispatcher are other parts of this class.
/// Everything here runs on the main thread.
/// </summary>
public static partial class NetworkingAPI
{
    public const int MAX_DISCONNECT = 3;

    public const string OPEN = "open";
    public const string CLOSE = "close";
    public const string ERROR = "error";
    public const string CONNECT = "connect";
    public const string DISCONNECT = "disconnect";
    public const string BOOP = "boop";

    /// <summary>How long a dropped session may take to resume before the disconnect box shows.</summary>
    public const double ReconnectWaitSeconds = 5;

    private static readonly HashSet<string> OpenBeforeSignIn = new(StringComparer.Ordinal)
    {
        "logout", "forgotPassword", "register", "login", "inAppPurchase", "getConfig", "gAC", "reconnect",
    };

    public static bool IsAuthentication;
    public static string SessionId = string.Empty;
    public static string LastUserId = string.Empty;
    public static bool IsNotifyDisconnect;
    public static int DisconnectRemain = MAX_DISCONNECT;
    public static CoroutineHandle? reconnectWating;
    public static RoomBase? Room;
    public static RoomPlayer? LocalPlayer;
    public static bool IsLooker;

    /// <summary>The transport's averaged delay in milliseconds, -1 when unknown.</summary>
    public static int Ping => NetworkingPeer.Ping;

    public static bool InRoom => Room != null;

    public static void Init(string url, int reconnectDelay, float pingInterval, float pingTimeout, int sendRate)
    {
        NetworkingPeer.On(OnEvent);
        NetworkingPeer.Init(url, reconnectDelay, pingInterval, pingTimeout, sendRate);
    }

    public static void Connect() => NetworkingPeer.Connect();

    /// <summary>
    /// The common send path. Before sign-in only the session operations leave; anything else is refused at
    /// once with envelope code 4 on the error action. A time-out is sent again while retries remain.
    /// <paramref name="isShowLoading"/> is only carried to a resend.
    /// </summary>
    public static void SendOperationRequest(
        OperationRequest request,
        bool isShowLoading,
        Action<OperationResponse>? onSuccess,
        Action<OperationResponse>? onError,
        int retryTime)
    {
        var name = request.OperationCode ?? string.Empty;
        if (!IsAuthentication && !OpenBeforeSignIn.Contains(name))
        {
            request.SetRequestIdAndVersion();
            xDebug.Log("[SEND] " + request);
            var refusal = OperationResponse.Synthetic(name, request.RequestId, Common.ErrorCode.OperationNotAuthorized);
            refusal.SetFirstTimer(NetworkingPeer.FrameClock());
            xDebug.Log("[<color=red>RECV</color> Require Authentication] " + refusal);
            onError?.Invoke(refusal);
            return;
        }

        request.Send(response =>
        {
            if (response.HasErrors)
            {
                if (response.ReturnCode == Common.ErrorCode.OperationTimeout && retryTime > 1)
                {
                    SendOperationRequest(request, isShowLoading, onSuccess, onError, retryTime - 1);
                    return;
                }

                onError?.Invoke(response);
                return;
            }

            if (GameManager.IsExists && response.ScriptData.GetDouble("ts") is { } ts)
            {
                GameManager.Instance?.DataCenter?.SetCurrentMillisecond(ts);
            }

            onSuccess?.Invoke(response);
        });
    }

    /// <summary>Resumes a session on a new socket. The session id goes with the user id: user ids are public.</summary>
    public static void Reconnect(string userId, Action<OperationResponse>? onSuccess, Action<OperationResponse>? onError, int retryTime)
    {
        var request = new OperationRequest()
            .SetOperationCode("reconnect")
            .SetScriptData("UserId", userId)
            .SetScriptData("SessionId", SessionId);
        SendOperationRequest(request, true, onSuccess, onError, retryTime);
    }

    public static void TestOpen(OperationEvent e)
    {
        xDebug.Log("TestOpen " + e.ToStringFull());
        if (string.IsNullOrEmpty(LastUserId))
        {
            return;
        }

        var userId = LastUserId;
        LastUserId = string.Empty;
        Reconnect(userId, OnReconnectReply, _ => ShowDisconnect(), OperationRequest.MAX_RETRY_TIME);
    }

    private static void OnReconnectReply(OperationResponse response)
    {
        if ((response.ScriptData.GetInt("e") ?? 0) != 0)
        {
            ShowDisconnect();
            return;
        }

        StopReconnectWait();
        SessionId = response.ScriptData.GetString("SessionId") ?? string.Empty;
        IsAuthentication = true;
        LastUserId = GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser.UserId ?? string.Empty : string.Empty;
        if (response.ScriptData.GetDataObject("OldRoom") is { } oldRoom && SetRoomData(oldRoom))
        {
            UIManager.HideAllView();
            UIManager.HideAllPopup();
            UIManager.ShowView(UIViewConstanceId.UIInroomView, null);
        }
    }

    public static void TestClose(OperationEvent e)
    {
        xDebug.Log("TestClose IsNotifyDisconnect=" + IsNotifyDisconnect + " " + e.ToStringFull());
        UIManager.ShowLoading(false);
        IsAuthentication = false;
        if (IsNotifyDisconnect)
        {
            return;
        }

        if (!Device.InternetReachable)
        {
            ShowDisconnect();
            return;
        }

        // A wait already running keeps its 5 s and only connects again. Restarting it on every close would let
        // a server that refuses each connection at once keep the client trying for ever; starting another
        // beside it would leave waits that no stop reaches, showing the box again after the next sign-in.
        if (reconnectWating is { IsRunning: true })
        {
            Connect();
            return;
        }

        reconnectWating = Scheduler.Start(ReconnectWait());
    }

    private static IEnumerator ReconnectWait()
    {
        Connect();
        yield return new WaitSeconds(ReconnectWaitSeconds);
        if (!IsAuthentication)
        {
            ShowDisconnect();
        }
    }

    public static void TestError(OperationEvent e) => xDebug.Log("TestError " + e.ToStringFull());

    public static void TestConnect(OperationEvent e) => xDebug.Log("TestConnect: a connect packet was received");

    public static void TestBoop(OperationEvent e)
    {
        xDebug.Log("TestBoop " + e.ToStringFull());
        var rule = new string('#', 53);
        xDebug.Log(rule + "\n" + e.ScriptData.GetString("this") + "\n" + rule);
    }

    public static void TestDisconnect(OperationEvent e)
    {
        xDebug.Log("TestDisconnect: a disconnect was received");
        UIManager.ShowLoading(false);
    }

    /// <summary>The box that ends a session the network lost; its button signs in again through the loading screen.</summary>
    public static void ShowDisconnect()
    {
        xDebug.LogError("ShowDisconnect");
        UIManager.ShowLoading(false);
        StopReconnectWait();
        IsAuthentication = false;
        LastUserId = string.Empty;
        if (IsNotifyDisconnect)
        {
            return;
        }

        IsNotifyDisconnect = true;
        ShowBox(LocalizationConstanceId.cant_connect_to_server_title, () =>
        {
            LeaveSession();
            DisconnectRemain--;
            FirebaseManager.CustomEvent("Disconnect", new AnalyticsParameter("Remain", DisconnectRemain));
            UILoadingView.CheckLogoutResponse(null);
        });
    }

    /// <summary>The box shown when the account signed in elsewhere; the stored sign-in method is forgotten.</summary>
    public static void ShowOtherPlayerLoginDisconnect()
    {
        xDebug.LogError("ShowOtherPlayerLoginDisconnect");
        StopReconnectWait();
        IsAuthentication = false;
        LastUserId = string.Empty;
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
        if (IsNotifyDisconnect)
        {
            return;
        }

        IsNotifyDisconnect = true;
        ShowBox(LocalizationConstanceId.other_player_login_title, () =>
        {
            LeaveSession();
            UILoadingView.CheckLogoutResponse(null);
        });
    }

    public static void StopReconnectWait()
    {
        reconnectWating?.Stop();
        reconnectWating = null;
    }

    private static void ShowBox(string contentKey, Action onAgree)
    {
        UIManager.MessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(contentKey),
            false,
            [new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.agree_btn), onAgree)]);
    }

    private static void LeaveSession()
    {
        IsNotifyDisconnect = false;
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        Room = null;
        LocalPlayer = null;
        IsLooker = false;
    }

    /// <summary>Every static of the facade back to its start-of-run state (tests only).</summary>
    internal static void ResetForTests()
    {
        IsAuthentication = false;
        SessionId = string.Empty;
        LastUserId = string.Empty;
        IsNotifyDisconnect = false;
        DisconnectRemain = MAX_DISCONNECT;
        reconnectWating = null;
        Room = null;
        LocalPlayer = null;
        IsLooker = false;
    }
}
