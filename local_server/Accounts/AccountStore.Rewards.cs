using Microsoft.Data.Sqlite;
using Networking;

namespace LocalServer.Accounts;

/// <summary>Why a gift code cannot be redeemed by a player now.</summary>
public enum GiftCodeState
{
    Redeemable,
    Expired,
    Missing,
    UsedUp,
}

/// <summary>Gift codes as players redeem them: each player once, within the code's expiry and usage limit.</summary>
public sealed partial class AccountStore
{
    private bool rewardTables;

    private void EnsureRewardTables()
    {
        if (rewardTables) return;
        Execute("""
            CREATE TABLE IF NOT EXISTS gift_code_uses (
                code TEXT NOT NULL COLLATE NOCASE,
                user_id TEXT NOT NULL,
                ts INTEGER NOT NULL,
                PRIMARY KEY (code, user_id)
            );
            """);
        rewardTables = true;
    }

    /// <summary>A code's state for one player and its gifts ({"Type","Value"} each; empty unless redeemable).</summary>
    public (GiftCodeState State, List<DataObject> Gifts) FindGiftCode(string code, string userId, long nowMs)
    {
        EnsureRewardTables();
        string gifts;
        using (var command = Command("SELECT gifts, ts_expire, use_limit, used_count FROM gift_codes WHERE code = $c", ("$c", code)))
        {
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return (GiftCodeState.Missing, []);
            long expire = reader.GetInt64(1);
            int limit = reader.GetInt32(2), used = reader.GetInt32(3);
            if (expire != -1 && expire <= nowMs) return (GiftCodeState.Expired, []);
            if (limit != -1 && used >= limit) return (GiftCodeState.UsedUp, []);
            gifts = reader.GetString(0);
        }

        using (var use = Command("SELECT COUNT(*) FROM gift_code_uses WHERE code = $c AND user_id = $u", ("$c", code), ("$u", userId)))
        {
            if (Convert.ToInt64(use.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0) return (GiftCodeState.UsedUp, []);
        }

        return (GiftCodeState.Redeemable, DataObject.ParseJson("{\"g\":" + gifts + "}")?.GetDataObjectList("g") ?? []);
    }

    /// <summary>
    /// Redeems a code for the account (already given its gifts in memory): the use, the code's count, the account
    /// and its currency log in one transaction. False, writing nothing, when the code was used up, expired or
    /// redeemed by this player meanwhile.
    /// </summary>
    public bool RedeemGiftCode(string code, Account account, IReadOnlyList<CurrencyLogRecord> log, long nowMs)
    {
        EnsureRewardTables();
        using var transaction = connection.BeginTransaction();
        using (var use = Command("INSERT OR IGNORE INTO gift_code_uses (code, user_id, ts) VALUES ($c, $u, $ts)",
                   ("$c", code), ("$u", account.UserId), ("$ts", nowMs)))
        {
            use.Transaction = transaction;
            if (use.ExecuteNonQuery() != 1) return false;
        }

        using (var count = Command("""
                   UPDATE gift_codes SET used_count = used_count + 1
                   WHERE code = $c AND (use_limit = -1 OR used_count < use_limit) AND (ts_expire = -1 OR ts_expire > $now)
                   """, ("$c", code), ("$now", nowMs)))
        {
            count.Transaction = transaction;
            if (count.ExecuteNonQuery() != 1) return false;
        }

        WriteAccount(account, transaction);
        foreach (var row in log)
        {
            using var insert = Command("INSERT INTO currency_log (user_id, currency, amount, before, after, log, ts) VALUES ($u, $c, $a, $b, $af, $l, $ts)",
                ("$u", row.UserId), ("$c", row.CurrencyType), ("$a", row.Amount), ("$b", row.Before), ("$af", row.After), ("$l", row.Log), ("$ts", row.Ts));
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        return true;
    }

    /// <summary>How many players redeemed a code (tests and the staff's view of it).</summary>
    public int GiftCodeUses(string code)
    {
        EnsureRewardTables();
        using var command = Command("SELECT COUNT(*) FROM gift_code_uses WHERE code = $c", ("$c", code));
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private void WriteAccount(Account account, SqliteTransaction transaction)
    {
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = """
            UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
            WHERE user_id = $id
            """;
        update.Parameters.AddWithValue("$id", account.UserId);
        AddColumns(update, account);
        if (update.ExecuteNonQuery() != 1) throw new InvalidOperationException("no account " + account.UserId);
    }
}
