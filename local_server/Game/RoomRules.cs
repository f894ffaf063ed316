using LocalServer.Operations;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// The client's checks on a new room, repeated here: the mode and the speed are given and known, the password is
/// at most 16 characters, and the stake is one the client can offer: a tier of the stake table (the only stakes
/// quick play picks), or a stake typed into room creation within its bounds. The player's coins are checked where
/// the room is made.
/// </summary>
public static class RoomRules
{
    public const int MaxPasswordLength = 16;

    /// <summary>A stake typed into room creation, in coins.</summary>
    public const int MinTypedStake = 1_000;
    public const int MaxTypedStake = 2_000_000;

    /// <summary>The stake table the client ships with, which it uses when the server serves none.</summary>
    public static readonly IReadOnlyList<int> ShippedTiers = [1_000, 2_000, 5_000, 10_000, 20_000, 50_000, 100_000, 200_000, 500_000, 1_000_000];

    /// <summary>The stakes of the served "WagerConfig" table, in its order; the shipped ones when none is served.</summary>
    public static IReadOnlyList<int> Tiers(ServerState server)
    {
        if (!server.Config.TryGet("WagerConfig", out _, out var text)) return ShippedTiers;
        var rows = DataObject.ParseJson(text)?.GetDataObjectList("Items");
        return rows is null ? ShippedTiers : rows.Select(r => r.GetInt("Coin") ?? -1).Where(c => c > 0).ToList();
    }

    /// <summary>
    /// The room error that refuses the room, or none when it may be made. Quick play takes its stake from the tiers
    /// only; a room made by hand may also carry a typed stake.
    /// </summary>
    public static int? RefuseNewRoom(ServerState server, DataObject properties, string? password, bool quickPlay)
    {
        if ((password ?? string.Empty).Length > MaxPasswordLength) return RoomOperations.UnknownError;
        // the properties are already whole numbers in their ranges; here they must all be given
        if (properties.GetInt("Coin") is not { } stake || !properties.ContainsKey("Mode") || !properties.ContainsKey("SpeedMode"))
        {
            return RoomOperations.UnknownError;
        }

        var typed = !quickPlay && stake is >= MinTypedStake and <= MaxTypedStake;
        return typed || Tiers(server).Contains(stake) ? null : RoomOperations.UnknownError;
    }
}
