using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Game.Rewards;

/// <summary>
/// Gives a list of gifts to an account in memory: currencies are added (capped), a chest is opened with the
/// shop's cryptographic draw, avatars and frames the player does not own are added. The caller stores the
/// account with <see cref="Log"/> in one transaction and answers with <see cref="AddTo"/>.
/// </summary>
public sealed class Payout
{
    private readonly (long Coin, int Gem, int XGem, int Exp) before;

    private Payout(Account account) => before = (account.Coin, account.Gem, account.XGem, account.Exp);

    /// <summary>What the chest popup shows: every gift given, a chest's drawn contents in place of the chest.</summary>
    public List<DataObject> Shown { get; } = [];

    /// <summary>The first chest pack given; the reply then follows the chest contract.</summary>
    public int? ChestId { get; private set; }

    /// <summary>Avatars or frames were added (the client learns them through "oPIC").</summary>
    public bool ItemsChanged { get; private set; }

    public static Payout Pay(ServerState server, Account account, IEnumerable<Gift> gifts)
    {
        var payout = new Payout(account);
        foreach (var gift in gifts) payout.Give(server, account, gift);
        return payout;
    }

    private void Give(ServerState server, Account account, Gift gift)
    {
        int value = Math.Max(0, gift.Value);
        switch (gift.Type)
        {
            case Gift.Coin when value > 0:
                account.Coin += value;
                Shown.Add(gift.ToData());
                break;
            case Gift.Gem when value > 0:
                account.Gem = AddCapped(account.Gem, value);
                Shown.Add(gift.ToData());
                break;
            case Gift.Exp when value > 0:
                account.Exp = AddCapped(account.Exp, value);
                Shown.Add(gift.ToData());
                break;
            case Gift.XGem when value > 0:
                account.XGem = AddCapped(account.XGem, value);
                Shown.Add(gift.ToData());
                break;
            case Gift.Chest:
                if (ShopOperations.PackRow(server, "ShopChestPackConfig", gift.Value) is not { } row) break;
                ChestId ??= gift.Value;
                int avatars = account.AvatarItem.Count, frames = account.FrameItem.Count;
                Shown.AddRange(ShopOperations.OpenChest(account, row));
                ItemsChanged |= account.AvatarItem.Count != avatars || account.FrameItem.Count != frames;
                break;
            case Gift.Avatar or Gift.Frame:
                var owned = gift.Type == Gift.Avatar ? account.AvatarItem : account.FrameItem;
                if (!owned.Contains(gift.Value))
                {
                    owned.Add(gift.Value);
                    ItemsChanged = true;
                }

                Shown.Add(gift.ToData());
                break;
        }
    }

    private static int AddCapped(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);

    /// <summary>One currency-log row per balance the payout changed, for the staff lists.</summary>
    public List<CurrencyLogRecord> Log(Account account, string reason, long nowMs)
    {
        var rows = new List<CurrencyLogRecord>();
        void Row(int type, long from, long to)
        {
            if (to != from) rows.Add(new CurrencyLogRecord(account.UserId, type, to - from, from, to, reason, nowMs));
        }

        Row(Gift.XGem, before.XGem, account.XGem);
        Row(Gift.Coin, before.Coin, account.Coin);
        Row(Gift.Gem, before.Gem, account.Gem);
        Row(Gift.Exp, before.Exp, account.Exp);
        return rows;
    }

    /// <summary>
    /// The reward part of a reply: with a chest, "Gifts" (all that was given) and "GiftId" beside the balances, so
    /// the client opens that chest and credits the gifts from it; otherwise the absolute balances alone.
    /// </summary>
    public DataObject AddTo(DataObject reply, Account account)
    {
        if (ChestId is { } chest) reply.Add("Gifts", Shown.ToList()).AddNumber("GiftId", chest);
        return reply.Add("UserCurrency", new DataObject().AddNumber("Coin", account.Coin).AddNumber("Gem", account.Gem).AddNumber("Exp", account.Exp));
    }

    /// <summary>What the reply cannot carry (items, xGem) goes to the player's client as "oPIC".</summary>
    public void Announce(ServerState server, Account account)
    {
        var info = new DataObject();
        if (ItemsChanged) info.Add("AvatarItem", account.AvatarItem.ToList()).Add("FrameItem", account.FrameItem.ToList());
        if (account.XGem != before.XGem) info.Add("UserCurrency", new DataObject().AddNumber("XGem", account.XGem));
        if (info.Count > 0) Presence.Push(server, account.UserId, "oPIC", info);
    }
}
