using System.Runtime.CompilerServices;

namespace LocalServer.Entry;

/// <summary>
/// What the entry operations keep for one server: its mail outbox, the pending PINs and the identity provider.
/// One set per running server (tests run several in one process); the PINs are used under the server's lock.
/// </summary>
public sealed class EntryServices
{
    private static readonly ConditionalWeakTable<ServerState, EntryServices> ByServer = new();

    private EntryServices(ServerState state)
    {
        Outbox = new Outbox(state.Options.DataFolder, state.Log);
        Identities = new IdentityProvider(state.Options.DataFolder);
    }

    public static EntryServices Of(ServerState state) => ByServer.GetValue(state, s => new EntryServices(s));

    public Outbox Outbox { get; }

    public IdentityProvider Identities { get; }

    /// <summary>E-mail confirmation PINs by user id.</summary>
    public PinCodes ConfirmPins { get; } = new();

    /// <summary>Password recovery PINs by address.</summary>
    public PinCodes RecoveryPins { get; } = new();
}
