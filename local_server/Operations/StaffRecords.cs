using LocalServer.Accounts;

namespace LocalServer.Operations;

/// <summary>What the staff lists learn from the players' own operations.</summary>
public static class StaffRecords
{
    /// <summary>A player's own sign-in (not a staff member's sign-in as him): its address and device fingerprint.</summary>
    public static void NoteSignIn(OperationContext context, Account account)
    {
        var device = context.Connection.DeviceInfo;
        var platform = 9;
        var fingerprint = string.Empty;
        if (!string.IsNullOrEmpty(device))
        {
            var cut = device.IndexOf('_', StringComparison.Ordinal);
            if (cut > 0 && int.TryParse(device.AsSpan(0, cut), out var p)) platform = p;
            fingerprint = context.Server.Accounts.DeviceFingerprint(device);
        }

        context.Server.Accounts.NoteSignIn(account.UserId, context.Connection.RemoteAddress, fingerprint, platform, context.NowMs);
    }
}
