using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Popup;

namespace Client.Tests.Admin;

/// <summary>One staff call the tools made: its command (or control query), parameters and the actions to answer it with.</summary>
public sealed record StaffCallMade(AdminToolCmd Cmd, AdminControlCmd Control, DataObject? Params, Action<OperationResponse>? Ok, Action<OperationResponse>? Fail)
{
    public void Reply(string data)
    {
        var response = new OperationResponse();
        response.SetOperationResponse("aT", "{\"r\":0,\"d\":" + data + "}");
        Ok?.Invoke(response);
    }

    public void Failure(ErrorCode code = ErrorCode.OperationTimeout) => Fail?.Invoke(OperationResponse.Synthetic("aT", -1, code));
}

/// <summary>
/// The real start-up with the staff popups, signed in, every staff command granted unless a test says otherwise;
/// the staff calls are recorded instead of sent, and the profile popup is a probe.
/// </summary>
public sealed class StaffKit : IDisposable
{
    public StaffKit()
    {
        Facade = new FacadeKit(extend: scene =>
            scene.RegisterPopup(UIPopupConstanceId.UIPlayerInfoPopup, () => ProbePopup.Template(UIPopupConstanceId.UIPlayerInfoPopup)));
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        StaffLink.Tool = (cmd, p, ok, fail) => Calls.Add(new StaffCallMade(cmd, AdminControlCmd.None, p, ok, fail));
        StaffLink.Control = (cmd, p, ok, fail) => Calls.Add(new StaffCallMade(AdminToolCmd.None, cmd, p, ok, fail));
        Grant(all: true);
        Host.Tick();
    }

    public FacadeKit Facade { get; }

    public HeadlessHost Host => Facade.Host;

    public List<StaffCallMade> Calls { get; } = [];

    public StaffCallMade Last => Calls[^1];

    /// <summary>The permission list as a "gAP" reply would fill it.</summary>
    public static void Grant(bool all = false, params AdminToolCmd[] codes)
    {
        var response = new OperationResponse();
        var p = string.Join(",", codes.Select(c => (int)c));
        response.SetOperationResponse("gAP", "{\"r\":0,\"d\":{\"e\":0,\"F\":" + (all ? "true" : "false") + ",\"P\":[" + p + "]}}");
        UIAdminToolPopupBase.OnGetAdminPermissionSuccess(response);
    }

    public T Show<T>(string name, params object?[] data) where T : class
    {
        var popup = UIManager.ShowPopup(name, data) as T ?? throw new InvalidOperationException(name + " did not show");
        Host.Tick();
        return popup;
    }

    /// <summary>Lets engine time pass (the 2 s gate, the 0.1 s redraw).</summary>
    public void Wait(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.1) Host.Tick(0.1);
    }

    /// <summary>Presses the yes button of the confirmation on top.</summary>
    public void Yes()
    {
        var box = (UIYesNoMessageBoxPopup)UIManager.Instance!.PopupStack.Last(p => p.Node.Name == UIPopupConstanceId.UIYesNoMessageBoxPopup);
        box.PressOk();
        Host.Tick();
    }

    public IReadOnlyList<string> Stack => UIManager.Instance!.PopupStack.Select(p => p.Node.Name).ToArray();

    /// <summary>The content of the message box on top.</summary>
    public string? LastBox => UIManager.Instance!.PopupStack.LastOrDefault(p => p.Node.Name == UIPopupConstanceId.UIMessageBoxPopup) is UIMessageBoxPopup box
        ? box.contentTxt?.Content : null;

    public string? LastBanner => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt?.Content : null;

    public void Dispose() => Facade.Dispose();
}
