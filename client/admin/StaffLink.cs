using Common;
using Networking;

/// <summary>
/// Where the staff tools send their calls: the HTTPS staff transports of the server link. Tests put a stand-in
/// in their place to answer with replies the stand-in server would never give.
/// </summary>
public static class StaffLink
{
    public delegate void ToolCall(AdminToolCmd cmd, DataObject? param, Action<OperationResponse>? onSuccess, Action<OperationResponse>? onError);

    public delegate void ControlCall(AdminControlCmd cmd, DataObject? param, Action<OperationResponse>? onSuccess, Action<OperationResponse>? onError);

    private static readonly ToolCall DefaultTool = (cmd, param, ok, error) => NetworkingAPI.AdminToolHttps(cmd, param, ok, error);
    private static readonly ControlCall DefaultControl = (cmd, param, ok, error) => NetworkingAPI.AdminControlHttps(cmd, param, ok, error);

    public static ToolCall Tool { get; set; } = DefaultTool;

    public static ControlCall Control { get; set; } = DefaultControl;

    public static void Reset()
    {
        Tool = DefaultTool;
        Control = DefaultControl;
    }
}
