/*
 * Connects the client to the platform's crash reports, push messaging and analytics, and turns
 * game events into named analytics records. The first frame switches on crash reports, subscribes
 * to push events and starts a dependency check, whose answer comes back on the main thread and
 * decides whether analytics collection is on. The static Log methods need no instance: they build
 * name and value pairs and pass them to Record, which drops secret parameters and sends the rest.
 * Record does not consult IsAnalyticsEnabled; that flag reaches the service through its
 * CollectionEnabled setting.
 */
using System.Globalization;
using Platform;
using Tavrin;

/// <summary>
/// The client's door to the analytics, crash-report and push-messaging service. Every recording call
/// catches the service's failures and logs them, so a button handler never fails because of analytics.
/// </summary>
public class FirebaseManager : Behaviour
{
    public const string LoginEvent = "login";
    public const string SelectContentEvent = "select_content";
    public const string PurchaseEvent = "purchase";
    public const string SearchEvent = "search";
    public const string ShareEvent = "share";
    public const string SignUpEvent = "sign_up";

    // Credentials never go into an event, whoever passes them.
    private static readonly HashSet<string> SecretParameters = new(StringComparer.OrdinalIgnoreCase)
    {
        "Password", "NewPassword", "NewPasswordMD5", "OldPassword", "FacebookToken", "AppleToken", "SessionId",
        "RoomPass", "Receipt",
    };

    /// <summary>Analytics collection is on once the service's dependency check has passed.</summary>
    public static bool IsAnalyticsEnabled { get; private set; }

    /// <summary>
    /// All setup shares one Guard, so a step that throws skips the steps after it; if the
    /// dependency check is never reached, IsAnalyticsEnabled keeps its value.
    /// </summary>
    protected override void OnFirstFrame()
    {
        Guard(() =>
        {
            PlatformServices.CrashReports.CollectionEnabled = true;
            var push = PlatformServices.PushMessaging;
            push.AutoInitEnabled = true;
            // Removing before adding keeps a single subscription when this runs again. The
            // handlers are static, so the removal matches even a subscription made by another
            // instance.
            push.TokenReceived -= OnTokenReceived;
            push.TokenReceived += OnTokenReceived;
            push.MessageReceived -= OnMessageReceived;
            push.MessageReceived += OnMessageReceived;
            // Guard covers only the starting of the check. The answer is handled later, outside
            // this try block, so OnDependencies guards its own service call.
            PlatformServices.Analytics.CheckDependencies(status => MainThread.Post(() => OnDependencies(status)));
        });
    }

    /// <summary>
    /// A null status means the check passed; any other text, even an empty one, is taken as the
    /// failure reason and turns collection off.
    /// </summary>
    private static void OnDependencies(string? status)
    {
        if (status == null)
        {
            xDebug.LogError("Analytics dependencies are available");
            IsAnalyticsEnabled = true;
        }
        else
        {
            xDebug.LogError("Could not resolve all analytics dependencies: " + status);
            IsAnalyticsEnabled = false;
        }
        // The flag is already set here, so it keeps the check's result even if the service throws
        // on this assignment.
        Guard(() => PlatformServices.Analytics.CollectionEnabled = IsAnalyticsEnabled);
    }

    protected override void OnDestroyed()
    {
        var push = PlatformServices.PushMessaging;
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
    }

    private static void OnTokenReceived(string token) => xDebug.Log("Received a messaging registration token");

    /// <summary>
    /// The sender is the data entry "from" when present, otherwise the message title.
    /// </summary>
    private static void OnMessageReceived(PushMessage message) =>
        xDebug.Log("Received a new message from: " + (message.Data.TryGetValue("from", out var from) ? from : message.Title));

    /// <summary>
    /// Null is sent as an empty id. Crash reports come first, so if that call throws, analytics
    /// keeps its previous id.
    /// </summary>
    public static void SetUserIdentifier(string? userId)
    {
        var id = userId ?? "";
        Guard(() =>
        {
            PlatformServices.CrashReports.SetUserId(id);
            PlatformServices.Analytics.SetUserId(id);
        });
    }

    public static void LogCustom(string eventName, string? content, string? error) =>
        Record(eventName, new("Content", content), new("Error", error));

    public static void CustomEvent(string eventName, params AnalyticsParameter[] parameters) => Record(eventName, parameters);

    public static void LogLogin(string? method, bool success, string? userName, string? error) =>
        Record(LoginEvent, new("Method", method ?? ""), new("Success", Flag(success)), new("Username", userName ?? ""), new("Error", error ?? ""));

    public static void LogContentView(string? contentName, string? error) =>
        Record(SelectContentEvent, new("ContentName", contentName ?? ""), new("Error", error));

    /// <summary>
    /// The invariant culture keeps the decimal point on every device: 1.99 is sent as "1.99", never
    /// "1,99". Null texts become empty strings, so all eight parameters carry a value.
    /// </summary>
    public static void LogPurchase(decimal price, string? currency, bool success, string? itemName, string? itemType, string? itemId, string? userId, string? error) =>
        Record(PurchaseEvent,
            new("Price", price.ToString(CultureInfo.InvariantCulture)),
            new("Currency", currency ?? ""),
            new("Success", Flag(success)),
            new("ItemName", itemName ?? ""),
            new("ItemType", itemType ?? ""),
            new("ItemId", itemId ?? ""),
            new("UserId", userId ?? ""),
            new("Error", error ?? ""));

    public static void LogSearch(string? method, string? contentName, string? error) =>
        Record(SearchEvent, new("Method", method), new("ContentName", contentName), new("Error", error));

    public static void LogShare(string? method, string? contentName, string? error) =>
        Record(ShareEvent, new("Method", method), new("ContentName", contentName), new("Error", error));

    /// <summary>Method and success are not part of the sign-up event.</summary>
    public static void LogSignUp(string? method, bool success, string? userName, string? email, bool isSync, string? error) =>
        Record(SignUpEvent, new("Username", userName), new("Email", email), new("IsSync", Flag(isSync)), new("Error", error));

    public static void LogInvite(string? method, string? error) => Record("EventInvite", new("Method", method ?? ""), new("Error", error));

    public static void LogLogout(string? method, bool success, string? error) =>
        Record("EventLogout", new("Method", method), new("Success", Flag(success)), new("Error", error));

    public static void LogRating() => Record("EventRating");

    public static void LogAddToCart(decimal? total = null, string? currency = null, string? id = null, string? error = null)
    {
    }

    public static void LogLevelStart(decimal? total = null, string? currency = null, string? id = null, string? error = null)
    {
    }

    public static void LogLevelEnd(decimal? total = null, string? currency = null, string? id = null, string? error = null)
    {
    }

    public static void LogStartCheckout(decimal? total = null, string? currency = null, string? id = null, string? error = null)
    {
    }

    private static string Flag(bool value) => value ? "True" : "False";

    private static void Record(string eventName, params AnalyticsParameter[] parameters)
    {
        // Matching ignores case but needs the whole name: "sessionid" is dropped, "SessionIdHash"
        // is kept. Values are not inspected, so a secret passed under another name would be sent.
        var kept = parameters.Where(p => !SecretParameters.Contains(p.Name)).ToArray();
        Guard(() => PlatformServices.Analytics.LogEvent(eventName, kept));
    }

    /// <summary>
    /// Runs the call at once on the caller's thread and logs only the exception's message, without
    /// type or stack trace. The caller gets no sign of the failure.
    /// </summary>
    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            xDebug.LogError(e.Message);
        }
    }

    /// <summary>
    /// Clears only the flag; push subscriptions and the service's own collection setting stay as
    /// they are.
    /// </summary>
    internal static void ResetForTests() => IsAnalyticsEnabled = false;
}
