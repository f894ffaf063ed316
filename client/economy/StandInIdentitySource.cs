/*
 * Lists the identities a player can choose from and then exchanges the chosen id for an access
 * token. Both calls take the address from Base and pass the answer through Read, so a missing
 * address, a failed request and unreadable JSON all surface as InvalidOperationException.
 */
using Networking;
using Platform;

/// <summary>
/// The social login's identity provider on the desktop: the game server's "/idp" paths, fetched with the link's
/// own HTTPS client and trust. <paramref name="httpsBase"/> gives the server's address at the time of the call.
/// </summary>
public sealed class StandInIdentitySource(Func<string?> httpsBase) : ISocialIdentitySource
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public async Task<IReadOnlyList<SocialIdentity>> ListAsync(CancellationToken cancel)
    {
        var result = await HttpsClient.GetAsync(Base() + "/idp/identities", Timeout, maxBytes: 64 * 1024).ConfigureAwait(false);
        var data = Read(result);
        // A missing list counts as empty. Entries without an id are dropped because IssueAsync
        // needs one, and an entry without a name shows its id instead.
        return (data.GetDataObjectList("Identities") ?? [])
            .Where(i => !string.IsNullOrEmpty(i.GetString("Id")))
            .Select(i => new SocialIdentity(i.GetString("Id")!, i.GetString("Name") ?? i.GetString("Id")!))
            .ToList();
    }

    public async Task<SocialAccessToken> IssueAsync(string identityId, CancellationToken cancel)
    {
        var result = await HttpsClient.PostFormAsync(Base() + "/idp/token", [new KeyValuePair<string, string>("Id", identityId)], Timeout)
            .ConfigureAwait(false);
        var data = Read(result);
        var token = data.GetString("AccessToken");
        if (string.IsNullOrEmpty(token)) throw new InvalidOperationException("the identity provider issued no token");
        // An answer that names no user keeps the id that was asked for.
        return new SocialAccessToken(token, data.GetString("UserId") ?? identityId);
    }

    /// <summary>
    /// Null and empty addresses both end in the exception, before a request is made.
    /// </summary>
    private string Base() =>
        httpsBase() is { Length: > 0 } address ? address : throw new InvalidOperationException("no game server is configured");

    private static DataObject Read(HttpsResult result)
    {
        // The status is judged before the text is parsed, so a failed request reports its own
        // error, or its status number when it has none.
        if (!result.IsOk) throw new InvalidOperationException(result.Error ?? "the identity provider answered " + result.Status);
        return DataObject.ParseJson(result.Text) ?? throw new InvalidOperationException("the identity provider's answer is not readable");
    }
}
