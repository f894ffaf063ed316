using System.Globalization;
using System.Security.Cryptography;
using Common;
using LocalServer.Accounts;
using LocalServer.Game.Rewards;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// The rewards that bring a player back: daily quests and achievements claimed once each from the counters the
/// tables describe, the lucky spin drawn by the table's weights from a cryptographic source, the seven-day
/// check-in one day at a time, free coins after an advertisement and once a day, and gift codes. Each payout is
/// written with its balance change and its currency log in one transaction before it is answered.
/// </summary>
public sealed class RewardOperations : IOperationModule
{
    public static readonly TimeSpan SpinInterval = TimeSpan.FromHours(4);
    public static readonly TimeSpan FreeCoinInterval = TimeSpan.FromMinutes(30);

    /// <summary>The advertisement free coins are for players with fewer coins than this, as the client offers them.</summary>
    public const long FreeCoinBelow = 1000;

    public const int LastCalendarDay = 6;
    public const int GiftCodeMinLength = 6;
    public const int GiftCodeMaxLength = 20;

    public void Register(OperationTable table)
    {
        table.Add("receiveDailyQuest", ReceiveDailyQuest);
        table.Add("receiveAchievement", ReceiveAchievement);
        table.Add("spin", Spin);
        table.Add("checkInWeekly", CheckInWeekly);
        table.Add("getFreeCoin", GetFreeCoin);
        table.Add("getFreeCoin3", GetFreeCoin3);
        table.Add("enterGiftCode", EnterGiftCode);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static Account? Me(OperationContext context)
    {
        if (context.Connection.Session is not { } session || context.Server.Accounts.FindById(session.UserId) is not { } account) return null;
        RewardProgress.RollOver(context.Server, account, context.NowMs);
        return account;
    }

    private static DataObject Ok() => new DataObject().AddNumber("e", 0);

    /// <summary>Stores the account with the payout's log in one transaction, then tells the client what the reply cannot.</summary>
    private static void Store(OperationContext context, Account account, Payout payout, string reason)
    {
        context.Server.Accounts.UpdateWithCurrencyLog(account, payout.Log(account, reason, context.NowMs));
        payout.Announce(context.Server, account);
    }

    // ---- daily quests and achievements ----

    private static ValueTask<Reply> ReceiveDailyQuest(OperationContext context)
    {
        var account = Me(context);
        var id = context.Parameters.GetInt("Id");
        var quest = RewardTables.Quests(context.Server).FirstOrDefault(q => q.Id == id);
        if (account is null || quest is null) return Done(Reply.Result((int)ReceiveDailyQuestErrorCode.IdInvalid));
        if (account.DailyDones.Any(d => d.Id == quest.Id)) return Done(Reply.Result((int)ReceiveDailyQuestErrorCode.UserHadReceived));
        bool? reached = quest.Id switch
        {
            0 => true,
            >= 1 and <= 4 => account.DailyQuest[quest.Id - 1] >= quest.Amount,
            5 => account.DailyDones.Count == 5,
            _ => null,
        };
        if (reached is null) return Done(Reply.Result((int)ReceiveDailyQuestErrorCode.CantReceive));
        if (reached == false) return Done(Reply.Result((int)ReceiveDailyQuestErrorCode.UserDoesNotEnoughAmount));

        var payout = Payout.Pay(context.Server, account, quest.Gifts);
        account.DailyDones.Add(new QuestDone(quest.Id));
        Store(context, account, payout, "daily quest " + quest.Id.ToString(CultureInfo.InvariantCulture));
        return Done(Reply.Ok(payout.AddTo(Ok(), account)
            .Add("UserDailyQuest", new DataObject().Add("Dones", RewardProgress.QuestDones(account)))));
    }

    private static ValueTask<Reply> ReceiveAchievement(OperationContext context)
    {
        var account = Me(context);
        var id = context.Parameters.GetInt("Id");
        var row = RewardTables.Achievements(context.Server).FirstOrDefault(a => a.Id == id);
        if (account is null || row is null || row.Id is < 0 or > 4) return Done(Reply.Result((int)ReceiveAchievementErrorCode.IdInvalid));
        var tier = row.Tiers.FirstOrDefault(t => !account.AchievementDones.Any(d => d.Id == row.Id && d.ChildId == t.Id));
        if (tier is null) return Done(Reply.Result((int)ReceiveAchievementErrorCode.UserHadReceived));
        long progress = row.Id == 4 ? account.Exp : account.Achievement[row.Id];
        if (progress < tier.Amount) return Done(Reply.Result((int)ReceiveAchievementErrorCode.UserDoesNotEnoughAmount));

        var payout = Payout.Pay(context.Server, account, tier.Gifts);
        account.AchievementDones.Add(new AchievementDone(row.Id, tier.Id));
        Store(context, account, payout, "achievement " + row.Id.ToString(CultureInfo.InvariantCulture) + " tier " + tier.Id.ToString(CultureInfo.InvariantCulture));
        return Done(Reply.Ok(payout.AddTo(Ok(), account)
            .Add("UserAchievement", new DataObject().Add("Dones", RewardProgress.AchievementDones(account)))));
    }

    // ---- lucky spin ----

    /// <summary>A row drawn by the rows' weights ("Ratio"), with a cryptographic random source; none when no row has a weight.</summary>
    public static SpinRow? Draw(IReadOnlyList<SpinRow> rows)
    {
        // whole weights, so the draw is exact: a thousandth of a ratio is the smallest step
        var weights = rows.Select(r => r.Ratio > 0 && r.Gift.Type >= 0 ? (long)Math.Round(r.Ratio * 1000) : 0).ToList();
        long total = weights.Sum();
        if (total <= 0 || total > int.MaxValue) return null;
        long pick = RandomNumberGenerator.GetInt32((int)total);
        for (int i = 0; i < rows.Count; i++)
        {
            if (pick < weights[i]) return rows[i];
            pick -= weights[i];
        }

        return null;
    }

    private static ValueTask<Reply> Spin(OperationContext context)
    {
        var account = Me(context);
        if (account is null || context.NowMs < account.TsNextSpin) return Done(Reply.Result((int)SpinErrorCode.CantSpin));
        if (Draw(RewardTables.Spin(context.Server)) is not { } row) return Done(Reply.Result((int)SpinErrorCode.CantSpin));

        // the spin follows a watched advertisement
        RewardProgress.CountAd(context.Server, account, context.NowMs);
        var payout = Payout.Pay(context.Server, account, [row.Gift]);
        account.TsNextSpin = context.NowMs + (long)SpinInterval.TotalMilliseconds;
        Store(context, account, payout, "spin " + row.Id.ToString(CultureInfo.InvariantCulture));
        return Done(Reply.Ok(payout.AddTo(Ok(), account)
            .AddNumber("Id", row.Id)
            .AddNumber("TsNextSpin", account.TsNextSpin)
            .Add("UserDailyQuest", new DataObject().AddNumber("1", account.DailyQuest[0]))));
    }

    // ---- weekly check-in ----

    private static ValueTask<Reply> CheckInWeekly(OperationContext context)
    {
        var account = Me(context);
        if (account is null || context.NowMs < account.WeeklyTsNextReward) return Done(Reply.Result((int)CheckInErrorCode.CantCheckIn));
        // a finished week starts again at the first day
        int day = account.WeeklyRewardId is < 0 or > LastCalendarDay ? 0 : account.WeeklyRewardId;
        if (RewardTables.Calendar(context.Server).FirstOrDefault(r => r.Id == day) is not { } row) return Done(Reply.Result((int)CheckInErrorCode.CantCheckIn));

        var payout = Payout.Pay(context.Server, account, [row.Gift]);
        account.WeeklyRewardId = day + 1;
        account.WeeklyTsNextReward = RewardProgress.NextResetMs(context.Server.Options, context.NowMs);
        Store(context, account, payout, "check-in day " + day.ToString(CultureInfo.InvariantCulture));
        return Done(Reply.Ok(payout.AddTo(Ok(), account)
            .Add("UserWeeklyReward", new DataObject().AddNumber("RewardId", account.WeeklyRewardId).AddNumber("TsNextReward", account.WeeklyTsNextReward))));
    }

    // ---- free coins ----

    private static ValueTask<Reply> GetFreeCoin(OperationContext context)
    {
        var account = Me(context);
        if (account is null) return Done(Reply.Result((int)ShopErrorCode.IdInvalid));
        if (context.NowMs < account.TsNextFreeCoin2 || account.Coin >= FreeCoinBelow) return Done(Reply.Result((int)ShopErrorCode.CanNotReceiveNow));

        RewardProgress.CountAd(context.Server, account, context.NowMs);
        var payout = Payout.Pay(context.Server, account, [new Gift(Gift.Coin, RewardTables.Other(context.Server, "CoinFree2", 1000))]);
        account.TsNextFreeCoin2 = context.NowMs + (long)FreeCoinInterval.TotalMilliseconds;
        Store(context, account, payout, "free coins");
        return Done(Reply.Ok(Ok()
            .Add("UserCurrency", new DataObject().AddNumber("Coin", account.Coin))
            .AddNumber("TsNextFreeCoin2", account.TsNextFreeCoin2)
            .Add("UserDailyQuest", new DataObject().AddNumber("1", account.DailyQuest[0]))));
    }

    private static ValueTask<Reply> GetFreeCoin3(OperationContext context)
    {
        var account = Me(context);
        if (account is null) return Done(Reply.Result((int)ShopErrorCode.IdInvalid));
        if (context.NowMs < account.TsNextFreeCoin3) return Done(Reply.Result((int)ShopErrorCode.CanNotReceiveNow));

        var payout = Payout.Pay(context.Server, account, [new Gift(Gift.Coin, RewardTables.Other(context.Server, "CoinFree3", 1000))]);
        account.TsNextFreeCoin3 = RewardProgress.NextResetMs(context.Server.Options, context.NowMs);
        Store(context, account, payout, "daily free coins");
        return Done(Reply.Ok(Ok()
            .Add("UserCurrency", new DataObject().AddNumber("Coin", account.Coin))
            .AddNumber("TsNextFreeCoin3", account.TsNextFreeCoin3)));
    }

    // ---- gift codes ----

    /// <summary>
    /// Redeems a gift code (compared without case; the client sends it trimmed and in lower case): once per player,
    /// before its expiry and within its usage limit. A chest among the gifts is opened and credited, and listed as
    /// the chest itself, which is how the result popup shows it. Codes never reach a log line.
    /// </summary>
    private static ValueTask<Reply> EnterGiftCode(OperationContext context)
    {
        var account = Me(context);
        var code = (context.Parameters.GetString("GiftCode") ?? string.Empty).Trim().ToLowerInvariant();
        if (account is null || code.Length is < GiftCodeMinLength or > GiftCodeMaxLength || !code.All(char.IsAsciiLetterOrDigit))
        {
            return Done(Reply.Result((int)EnterGiftCodeErrorCode.GiftCodeDoesNotExist));
        }

        var accounts = context.Server.Accounts;
        var (state, listed) = accounts.FindGiftCode(code, account.UserId, context.NowMs);
        if (state != GiftCodeState.Redeemable) return Done(Reply.Result(ResultOf(state)));

        var gifts = listed.Select(Gift.Read).Where(g => g.Type is >= Gift.XGem and <= Gift.Frame && (g.Value > 0 || g.Type >= Gift.Chest)).ToList();
        var payout = Payout.Pay(context.Server, account, gifts);
        if (!accounts.RedeemGiftCode(code, account, payout.Log(account, "gift code", context.NowMs), context.NowMs))
        {
            return Done(Reply.Result((int)EnterGiftCodeErrorCode.GiftCodeLimited));
        }

        context.Server.Log.LogInformation("Gift code redeemed by {UserId}", account.UserId);
        payout.Announce(context.Server, account);
        return Done(Reply.Ok(Ok()
            .Add("Gifts", gifts.Select(g => g.ToData()).ToList())
            .Add("UserCurrency", new DataObject().AddNumber("Coin", account.Coin).AddNumber("Exp", account.Exp).AddNumber("Gem", account.Gem))));
    }

    private static int ResultOf(GiftCodeState state) => state switch
    {
        GiftCodeState.Expired => (int)EnterGiftCodeErrorCode.GiftCodeExpired,
        GiftCodeState.UsedUp => (int)EnterGiftCodeErrorCode.GiftCodeLimited,
        _ => (int)EnterGiftCodeErrorCode.GiftCodeDoesNotExist,
    };
}
