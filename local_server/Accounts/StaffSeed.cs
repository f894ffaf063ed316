using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Accounts;

/// <summary>
/// A few staff records in a new database, so that the staff lists show real content: a gift code, a lifted chat
/// ban, a balance change, a feedback, a report and a store purchase.
/// </summary>
public static class StaffSeed
{
    public const string GiftCode = "WELCOME2025";

    public static void EnsureSeeded(ServerState state)
    {
        var accounts = state.Accounts;
        var staff = accounts.FindByUsername(StaffAccounts.Username);
        var one = accounts.FindByUsername(SeedAccounts.Usernames[0]);
        var two = accounts.FindByUsername(SeedAccounts.Usernames[1]);
        if (staff is null || one is null || two is null || accounts.GiftCodes(0, 1).Count > 0) return;
        var now = state.NowMs;
        var gifts = new DataObject().Add("g", new List<DataObject>
        {
            new DataObject().AddNumber("Type", 1).AddNumber("Value", 5000),
            new DataObject().AddNumber("Type", 2).AddNumber("Value", 20),
        }).ToJson()[5..^1];
        accounts.AddGiftCode(GiftCode, gifts, -1, 1500, now - 86_400_000, staff.UserId);
        accounts.StoreBan(two, staff.UserId, "Chat", "Rude words in the room chat", true, 30, now - 3_000_000);
        accounts.StoreBan(two, staff.UserId, "Chat", "Apologised", false, 0, now - 1_800_000);
        var before = one.Coin;
        one.Coin += 1000;
        accounts.UpdateWithCurrencyLog(one, [new CurrencyLogRecord(one.UserId, 1, 1000, before, one.Coin, "staff " + staff.UserId + ": welcome gift", now - 600_000)]);
        state.Reports.AddFeedback(one.UserId, 1, "The fast games could have a longer first move.", now - 7_200_000);
        state.Reports.AddReport(one.UserId, two.UserId, 2, "Insults after the game", now - 5_400_000);
        accounts.RecordPurchase(one.UserId, "tx-seeded-purchase", 0, 2, now - 4_000_000);
        state.Log.LogInformation("Seeded the staff records");
    }
}
