using LocalServer.Game;
using Networking;

namespace LocalServer.Operations;

/// <summary>The lobby's own operations beside the room list: yesterday's daily ranking.</summary>
public sealed class LobbyOperations : IOperationModule
{
    public void Register(OperationTable table) => table.Add("getOldDailyMMRLeaderboard", GetOldDailyLeaderboard);

    /// <summary>The kept top of the latest closed day with the asked key; an unknown key has no places.</summary>
    private static ValueTask<Reply> GetOldDailyLeaderboard(OperationContext context)
    {
        var server = context.Server;
        DailyBoard.Roll(server);
        var asked = context.Parameters.GetString("Date");
        var key = DailyBoard.ParseKey(asked);
        var items = key is null
            ? []
            : server.Accounts.DailyResult(key).Select(r => new DataObject().AddString("UserId", r.UserId).AddNumber("Value", r.Value)).ToList();
        return ValueTask.FromResult(Reply.Ok(new DataObject().AddNumber("e", 0).Add("Result", new DataObject()
            .AddString("Date", key ?? string.Empty)
            .Add("Items", items))));
    }
}
