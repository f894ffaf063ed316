namespace Common
{
    /// <summary>Why the room's leader removed a player ("KickType" of "onLeaderClientKick").</summary>
    public enum KickType
    {
        DoesNotEnoughCoin = 0,
    }
}
