/*
 * Builds the parameter objects that tests send for signing in, registering and reconnecting, with
 * passwords hashed by SeedAccounts.Md5Hex as the operations expect.
 */
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Tests;

/// <summary>The raw parameter sets of the operations under test, as the client builds them.</summary>
public static class Requests
{
    /// <summary>
    /// Takes the plain password and hashes it here, so callers must not hash it first.
    /// </summary>
    public static DataObject Account(string username, string password) => new DataObject()
        .AddString("Username", username).AddString("Password", SeedAccounts.Md5Hex(password)).AddNumber("LoginType", 0);

    public static DataObject Register(string username, string password) => new DataObject()
        .AddString("Username", username).AddString("Password", SeedAccounts.Md5Hex(password));

    /// <summary>
    /// LoginType 1 carries no credentials, unlike the account login's 0.
    /// </summary>
    public static DataObject Device() => new DataObject().AddNumber("LoginType", 1);

    public static DataObject Gac(string device) => new DataObject()
        .AddNumber("p", 0).AddNumber("v", 1).AddString("d", device).AddString("l", "English");

    public static DataObject Reconnect(string userId, string sessionId) => new DataObject()
        .AddString("UserId", userId).AddString("SessionId", sessionId);

    /// <summary>
    /// Ten random hex digits after "user" make 14 characters, so tests sharing a server do not
    /// collide.
    /// </summary>
    public static string UniqueName() => "user" + Guid.NewGuid().ToString("N")[..10];
}
