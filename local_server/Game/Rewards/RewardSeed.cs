namespace LocalServer.Game.Rewards;

/// <summary>The event announcements a seeded server starts with, so the event popup has something to show.</summary>
public static class RewardSeed
{
    /// <summary>Localization keys of the seeded announcements, with the page each one's button opens (a path on this server).</summary>
    public static readonly IReadOnlyList<(string MsgKey, string Link)> Events =
    [
        ("event_0_title", "/pages/community.html#events"),
        ("event_1_title", "/pages/community.html#weekend"),
    ];

    public static void EnsureSeeded(ServerState state)
    {
        if (state.World.Events.Count > 0) return;
        var ts = state.NowMs - Events.Count * 60_000L;
        foreach (var (key, link) in Events)
        {
            state.World.Events.Add(new EventMessage(state.World.NextMessageTs(ts), key, link));
            ts += 60_000;
        }
    }
}
