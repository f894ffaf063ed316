namespace Platform;

/// <summary>A message from the push messaging service.</summary>
public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string> Data);

public interface IPushMessaging
{
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;

    /// <summary>Registers for a messaging token by itself when on.</summary>
    bool AutoInitEnabled { get; set; }

    void Subscribe(string topic);
    void Unsubscribe(string topic);
}

public interface ISocialLogin
{
    bool IsLoggedIn { get; }
    string AccessToken { get; }
    string UserId { get; }

    /// <summary>Logs in asking for the permissions; the callback gets (cancelled, error text).</summary>
    void LogIn(IReadOnlyList<string> permissions, Action<bool, string> done);

    void LogOut();

    /// <summary>Whether the service is ready; services without a start-up step always are.</summary>
    bool IsInitialized => true;

    /// <summary>Gets the service ready; <paramref name="done"/> runs once it is (on the main thread).</summary>
    void Initialize(Action done) => done();

    /// <summary>Tells the service that the application came to the front.</summary>
    void ActivateApp()
    {
    }

    /// <summary>Records an app event with named parameters.</summary>
    void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
    }
}

public interface IWebView
{
    bool IsOpen { get; }
    void Open(string url);
    void Close();
}

public interface IDebugConsole
{
    bool IsEnabled { get; }
    void Enable();
    void AddOption(string name, Action action);

    /// <summary>A text property shown on the options page and edited there; consoles without a page ignore it.</summary>
    void AddProperty(string name, Func<string> get, Action<string> set)
    {
    }
}

/// <summary>A push service with no server: it never receives anything unless a test delivers a message.</summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);

    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;

    public IReadOnlyCollection<string> Topics => _topics;

    public bool AutoInitEnabled { get; set; }

    public void Subscribe(string topic) => _topics.Add(topic);
    public void Unsubscribe(string topic) => _topics.Remove(topic);
    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
    public void Deliver(PushMessage message) => MessageReceived?.Invoke(message);
}

/// <summary>The desktop's web view: the page opens in the system browser.</summary>
public sealed class BrowserWebView : IWebView
{
    public bool IsOpen => false;
    public void Open(string url) => Device.OpenUrl(url);
    public void Close() { }
}

/// <summary>
/// The platform services the client calls. Analytics, crash reports, push messaging and the web view have
/// local implementations from the start; store, ads, social login and the debug console are filled in by the
/// parts of the client that use them (null until then).
/// </summary>
public static class PlatformServices
{
    private static JsonLinesAnalyticsService? _localAnalytics;
    private static IAnalyticsService? _analytics;
    private static ICrashReporter? _crashReports;

    public static IAnalyticsService Analytics
    {
        get => _analytics ??= LocalAnalytics;
        set => _analytics = value;
    }

    public static ICrashReporter CrashReports
    {
        get => _crashReports ??= LocalAnalytics;
        set => _crashReports = value;
    }

    public static IPushMessaging PushMessaging { get; set; } = new LocalPushMessaging();
    public static IWebView WebView { get; set; } = new BrowserWebView();
    public static IStoreService? Store { get; set; }

    /// <summary>The advertising network tried first.</summary>
    public static IAdObjectNetwork? AdNetwork { get; set; }

    /// <summary>The advertising network used when the first has nothing loaded.</summary>
    public static IPlacementAdNetwork? FallbackAdNetwork { get; set; }
    public static ISocialLogin? SocialLogin { get; set; }
    public static IDebugConsole? DebugConsole { get; set; }

    private static JsonLinesAnalyticsService LocalAnalytics => _localAnalytics ??= new JsonLinesAnalyticsService();

    /// <summary>Back to the local implementations (tests).</summary>
    public static void Reset()
    {
        _localAnalytics = null;
        _analytics = null;
        _crashReports = null;
        PushMessaging = new LocalPushMessaging();
        WebView = new BrowserWebView();
        Store = null;
        AdNetwork = null;
        FallbackAdNetwork = null;
        StandInAdPlayer.ResetForTests();
        StandInPurchaseSheet.ResetForTests();
        SocialLogin = null;
        DebugConsole = null;
    }
}
