/// <summary>Clip names of assets/sounds (file name without extension).</summary>
public static class SoundConstanceId
{
    /// <summary>
    /// Keep this at index 0 of All, which lists the background track first. A constant declared in
    /// this class joins All only when it is also added to that array by hand.
    /// </summary>
    public const string BackgroundMusic = "BackgroundMusic";
    public const string Bubbles = "Bubbles";
    /// <summary>
    /// The identifier drops the underscore but the value keeps it, because the value has to equal
    /// the file name without its extension: ChieuTuong59eda0ff076b0 holds
    /// "ChieuTuong_59eda0ff076b0". Renaming the sound file means changing this string, and the
    /// compiler will not notice a mismatch.
    /// </summary>
    public const string ChieuTuong59eda0ff076b0 = "ChieuTuong_59eda0ff076b0";
    public const string Coin5c4c74deb4f26 = "Coin_5c4c74deb4f26";
    public const string CoolDown597a1c128b2d6 = "CoolDown_597a1c128b2d6";
    public const string EndTurn5a7d656998356 = "EndTurn_5a7d656998356";
    public const string Gem5f634663a2c87 = "Gem_5f634663a2c87";
    public const string IAP5970acd597a33 = "IAP_5970acd597a33";
    public const string JoinRoom59caf5ea85aff = "JoinRoom_59caf5ea85aff";
    public const string Kill59c628f1dce84 = "Kill_59c628f1dce84";
    public const string LoseGame5a0e89f1c58a0 = "LoseGame_5a0e89f1c58a0";
    public const string MagicClick = "MagicClick";
    /// <summary>
    /// A C# identifier cannot contain hyphens, so MetalLock02 holds "Metal-Lock-02"; nameof would
    /// therefore yield a string that is not the clip name.
    /// </summary>
    public const string MetalLock02 = "Metal-Lock-02";
    public const string MetalLock03 = "Metal-Lock-03";
    public const string MouthPopShort = "Mouth-Pop-Short";
    public const string Notification05 = "Notification-05";
    public const string PaperGrabLongDuration01 = "Paper_Grab_LongDuration_01";
    public const string PopCapDouble = "Pop-Cap-Double";
    public const string StartGame5ab9ae59988b8 = "StartGame_5ab9ae59988b8";
    public const string TakeScreenShot596dfbe16b335 = "TakeScreenShot_596dfbe16b335";
    public const string Tap01 = "Tap-01";
    public const string Tap02 = "Tap-02";
    public const string TickTock = "Tick-Tock";
    public const string WinGame5a3ddb4b00268 = "WinGame_5a3ddb4b00268";
    public const string WoodChestOpen02 = "WoodChest_Open_02";
    /// <summary>
    /// From here on the names leave the alphabetical order kept above. All repeats the declaration
    /// order, which puts this clip at index 25, so inserting a name earlier in that array shifts
    /// the later indexes.
    /// </summary>
    public const string ToasterOvenTimer = "Toaster-Oven-Timer";
    public const string OtherPlayerJoinGame = "OtherPlayerJoinGame";
    public const string RankUp5a62f8467cbe2 = "RankUp_5a62f8467cbe2";

    /// <summary>Every clip name, background track first.</summary>
    public static readonly string[] All =
    [
        BackgroundMusic,
        Bubbles,
        ChieuTuong59eda0ff076b0,
        Coin5c4c74deb4f26,
        CoolDown597a1c128b2d6,
        EndTurn5a7d656998356,
        Gem5f634663a2c87,
        IAP5970acd597a33,
        JoinRoom59caf5ea85aff,
        Kill59c628f1dce84,
        LoseGame5a0e89f1c58a0,
        MagicClick,
        MetalLock02,
        MetalLock03,
        MouthPopShort,
        Notification05,
        PaperGrabLongDuration01,
        PopCapDouble,
        StartGame5ab9ae59988b8,
        TakeScreenShot596dfbe16b335,
        Tap01,
        Tap02,
        TickTock,
        WinGame5a3ddb4b00268,
        WoodChestOpen02,
        ToasterOvenTimer,
        OtherPlayerJoinGame,
        RankUp5a62f8467cbe2,
    ];
}
