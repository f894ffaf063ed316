using Common;
using Config;
using Networking;

/// <summary>A mail header as the server lists it; the lists and rows share the same objects.</summary>
public class MailUnitItem
{
    public string? MailId;

    /// <summary>Localization key of the title.</summary>
    public string? Title;

    public string? SenderId;

    /// <summary>The sender's summary from the user cache; filled when a row or the detail shows the mail.</summary>
    public UserUnit? SenderUserUnit;

    public long Ts;
    public bool IsRecv;
    public bool IsDel;
    public bool IsRead;
    protected int giftCount;

    /// <summary>Selection mark of the mail list.</summary>
    public bool IsSelect;

    public MailUnitItem() { }

    public MailUnitItem(DataObject data)
    {
        MailId = data.GetString("MailId");
        Title = data.GetString("Title");
        SenderId = data.GetString("SenderId");
        Ts = data.GetLong("Ts") ?? 0;
        IsRecv = data.GetBoolean("IsRecv") ?? false;
        IsDel = data.GetBoolean("IsDel") ?? false;
        GiftCount = data.GetInt("GiftCount") ?? 0;
        IsRead = data.GetBoolean("IsRead") ?? false;
    }

    public virtual int GiftCount
    {
        get => giftCount;
        set => giftCount = value;
    }
}

/// <summary>A mail with its body and gifts, from the "Mail" object of a detail reply.</summary>
public class MailBaseItem : MailUnitItem
{
    /// <summary>Localization key of the body.</summary>
    public string? Content;

    public MailReplace[] Replaces = [];
    public GiftItem[] Gifts = [];

    public MailBaseItem() { }

    public MailBaseItem(DataObject data) : base(data)
    {
        Content = data.GetString("Content");
        Replaces = (data.GetDataObjectList("Replaces") ?? []).Select(o => new MailReplace(o)).ToArray();
        Gifts = (data.GetDataObjectList("Gifts") ?? []).Select(o => new GiftItem(o)).ToArray();
    }

    /// <summary>The number of gifts actually listed; the stored "GiftCount" is ignored.</summary>
    public override int GiftCount
    {
        get => Gifts.Length;
        set => giftCount = value;
    }
}

/// <summary>A placeholder of a mail body and what replaces it.</summary>
public class MailReplace
{
    public string? Key;
    public string? Value;

    public MailReplace() { }

    public MailReplace(DataObject data)
    {
        Key = data.GetString("Key");
        Value = data.GetString("Value");
    }
}
