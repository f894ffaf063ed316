using Platform;
using Tavrin;

/// <summary>
/// The game's door to the social network's login (on the desktop, the local social login and its identity
/// provider): gets it ready on demand, reports the application coming to the front, logs in with the three read
/// permissions and out again. The callers read the access token from the service afterwards.
/// </summary>
public class FacebookManager : Behaviour
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];

    protected override void OnCreated() => ActivateApp();

    /// <summary>The host's pause notice: coming back (not going away) reports activation.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateApp();
    }

    public void ActivateApp() => WhenReady(social => social.ActivateApp());

    /// <summary>
    /// Logs in and reports (cancelled, error text). With a session already open it answers at once with (false, "")
    /// so the caller uses the current token; an error text that is not empty means the login failed.
    /// </summary>
    public static void LogInWithReadPermissions(Action<bool, string> onLoginCallback)
    {
        if (PlatformServices.SocialLogin == null)
        {
            onLoginCallback(false, "social login is not available");
            return;
        }
        WhenReady(social =>
        {
            if (social.IsLoggedIn)
            {
                onLoginCallback(false, string.Empty);
                return;
            }
            social.LogIn(ReadPermissions, (cancelled, error) => onLoginCallback(cancelled, error ?? string.Empty));
        });
    }

    public static void Logout()
    {
        var social = PlatformServices.SocialLogin;
        if (social is { IsLoggedIn: true }) social.LogOut();
    }

    public static void LogAppEvent(string logEvent, IReadOnlyDictionary<string, object> parameters)
    {
        var social = PlatformServices.SocialLogin;
        if (social is { IsInitialized: true }) social.LogAppEvent(logEvent, parameters);
    }

    private static void WhenReady(Action<ISocialLogin> action)
    {
        var social = PlatformServices.SocialLogin;
        if (social == null) return;
        if (social.IsInitialized)
        {
            action(social);
            return;
        }
        try
        {
            social.Initialize(() => action(social));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            xDebug.LogException(e);
        }
    }
}
