/*
 * Compares the client's version of each configuration table it names with the server's and returns
 * only the names that differ, not the tables' contents.
 */
using Networking;

namespace LocalServer.Operations;

/// <summary>The configuration version check: lists the tables whose server version differs.</summary>
public sealed class ConfigOperations : IOperationModule
{
    public void Register(OperationTable table) => table.Add("getConfig", GetConfig);

    private static ValueTask<Reply> GetConfig(OperationContext context)
    {
        var changed = new List<string>();
        foreach (var entry in context.Parameters.GetDataObjectList("ConfigTypes") ?? [])
        {
            // A missing "v" counts as 0, a table the server does not know is skipped, and a
            // repeated name is listed once.
            if (entry.GetString("n") is { } name &&
                context.Server.Config.TryGet(name, out var version, out _) &&
                version != (entry.GetInt("v") ?? 0) &&
                !changed.Contains(name))
            {
                changed.Add(name);
            }
        }

        return ValueTask.FromResult(Reply.Ok(new DataObject().AddNumber("e", 0).Add("cLst", changed)));
    }
}
