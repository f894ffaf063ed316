namespace Platform;

/// <summary>A test identity offered by the local identity provider.</summary>
public sealed record SocialIdentity(string Id, string Name);

/// <summary>An access token issued for one identity; <see cref="Token"/> is a secret and is never logged.</summary>
public sealed record SocialAccessToken(string Token, string UserId);

/// <summary>Where the local social login gets its identities and tokens (the stand-in server's identity provider).</summary>
public interface ISocialIdentitySource
{
    /// <summary>The identities one may sign in as; an exception's message is the error the caller sees.</summary>
    Task<IReadOnlyList<SocialIdentity>> ListAsync(CancellationToken cancel);

    /// <summary>A signed token for the chosen identity.</summary>
    Task<SocialAccessToken> IssueAsync(string identityId, CancellationToken cancel);
}

/// <summary>The in-window chooser the social login shows; the client draws it in its own look.</summary>
public interface ISocialLoginSheet
{
    /// <summary>Offers the identities; <paramref name="chosen"/> gets the one picked, or none when the player cancels.</summary>
    void Show(IReadOnlyList<SocialIdentity> identities, Action<SocialIdentity?> chosen);
}

/// <summary>
/// The desktop's social login: a stand-in for a social network's login kit. It asks a local identity provider
/// for test identities, lets the player pick one in an in-window chooser and keeps the signed, expiring token the
/// provider issues for it, which the game server verifies. The session lives in memory only.
/// </summary>
public sealed class LocalSocialLogin(ISocialIdentitySource source, ISocialLoginSheet sheet) : ISocialLogin
{
    private readonly List<Action> initWaiters = new();
    private bool initializing;
    private SocialAccessToken? session;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => session != null;

    public string AccessToken => session?.Token ?? string.Empty;

    public string UserId => session?.UserId ?? string.Empty;

    /// <summary>The permissions the last login asked for.</summary>
    public IReadOnlyList<string> GrantedPermissions { get; private set; } = [];

    /// <summary>How often the application reported coming to the front.</summary>
    public int Activations { get; private set; }

    /// <summary>Names of the app events recorded.</summary>
    public List<string> AppEvents { get; } = new();

    /// <summary>Like a real kit, start-up finishes on a later frame.</summary>
    public void Initialize(Action done)
    {
        if (IsInitialized)
        {
            done();
            return;
        }
        initWaiters.Add(done);
        if (initializing) return;
        initializing = true;
        MainThread.Post(() =>
        {
            IsInitialized = true;
            initializing = false;
            var waiting = initWaiters.ToArray();
            initWaiters.Clear();
            foreach (var w in waiting) w();
        });
    }

    public void ActivateApp() => Activations++;

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (IsInitialized) AppEvents.Add(name);
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<bool, string> done)
    {
        if (IsLoggedIn)
        {
            done(false, string.Empty);
            return;
        }
        GrantedPermissions = permissions.ToArray();
        Run(source.ListAsync(CancellationToken.None), identities =>
        {
            if (identities.Count == 0)
            {
                done(false, "no identity to sign in with");
                return;
            }
            sheet.Show(identities, chosen =>
            {
                if (chosen == null)
                {
                    done(true, string.Empty);
                    return;
                }
                Run(source.IssueAsync(chosen.Id, CancellationToken.None), token =>
                {
                    session = token;
                    EngineLog.Info("Social login: signed in as identity " + token.UserId);
                    done(false, string.Empty);
                }, error => done(false, error));
            });
        }, error => done(false, error));
    }

    public void LogOut()
    {
        if (session == null) return;
        session = null;
        EngineLog.Info("Social login: signed out");
    }

    // The provider answers on a worker thread; the callbacks run on the main thread, as a kit's would.
    private static void Run<T>(Task<T> task, Action<T> ok, Action<string> failed) =>
        task.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully) ok(t.Result);
            else failed(t.Exception?.GetBaseException().Message ?? "cancelled");
        }), TaskScheduler.Default);
}
