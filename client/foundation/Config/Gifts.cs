using Common;
using Networking;

namespace Config;

/// <summary>A reward: its kind and amount. Also built from the reward objects of replies and mail.</summary>
public class GiftItem
{
    public GiftType GiftType;
    public int Value;

    public GiftItem() { }

    public GiftItem(DataObject data)
    {
        GiftType = (GiftType)(data.GetInt("Type") ?? 0);
        Value = data.GetInt("Value") ?? 0;
    }

    public GiftItem(GiftType giftType, int value)
    {
        GiftType = giftType;
        Value = value;
    }

    public override string ToString() => "GiftType: " + GiftType + ", Value: " + Value;

    /// <summary>Gifts of a required list; its absence fails the row that reads it.</summary>
    internal static GiftItem[] FromRequiredList(DataObject data, string key)
    {
        var list = data.GetDataObjectList(key)
            ?? throw new FormatException($"row {data.GetInt("Id") ?? 0} has no list \"{key}\"");
        return list.Select(o => new GiftItem(o)).ToArray();
    }
}

/// <summary>One possible content of a chest: a kind and an amount range, or an explicit list of amounts.</summary>
public class TreasureGiftItem
{
    public GiftType GiftType;
    public int Min;
    public int Max;
    public List<int> Range = new();

    public TreasureGiftItem() { }

    public TreasureGiftItem(DataObject data)
    {
        GiftType = (GiftType)(data.GetInt("Type") ?? 0);
        Min = data.GetInt("Min") ?? 0;
        Max = data.GetInt("Max") ?? 0;
        Range = data.GetIntList("Range") ?? new List<int>();
    }

    public override string ToString() => "GiftType: " + GiftType + ", Min: " + Min + ", Max: " + Max;
}
