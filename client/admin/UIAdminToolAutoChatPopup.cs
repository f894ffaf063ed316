using System.Collections;
using Common;
using Networking;
using Platform;
using Tavrin;

/// <summary>
/// Repeats one top message to the world chat every few minutes: the first at once, the next every interval,
/// until Stop. Closing the popup leaves it running; signing out (or losing the command) stops it, so it never
/// goes on under the next account signed in.
/// </summary>
public partial class UIAdminToolAutoChatPopup : UIAdminToolPopupBase
{
    public TextInput? chatField, minuteField;
    public Text? okTxt;
    public int tempMinute;
    public string tempMessage = string.Empty;
    public bool isRunning;
    public CoroutineHandle? IEOnRunningMessageHandle;

    protected override void OnPermittedShow(object?[] instantiateData) => ShowLabel();

    private void ShowLabel()
    {
        if (okTxt != null) okTxt.Content = isRunning ? "Stop" : "Run";
    }

    public void PressOk()
    {
        if (!isRunning)
        {
            var message = chatField?.Text ?? string.Empty;
            var minutes = minuteField?.Text ?? string.Empty;
            if (message.Length == 0 || StaffText.Int(minutes) is not { } minute) return;
            tempMinute = minute < 0 ? 10 : minute;
            tempMessage = message;
            isRunning = true;
        }
        else
        {
            isRunning = false;
        }

        IEOnRunningMessageHandle?.Stop();
        IEOnRunningMessageHandle = null;
        // the scheduler's, not the popup's: the sender goes on while the popup is closed
        if (isRunning) IEOnRunningMessageHandle = Scheduler.Start(IEOnRunningMessage());
        ShowLabel();
    }

    private IEnumerator IEOnRunningMessage()
    {
        var next = TimeManager.Time - 1;
        while (isRunning)
        {
            if (!HasPermission(adminToolCmd))
            {
                isRunning = false;
                IEOnRunningMessageHandle = null;
                ShowLabel();
                yield break;
            }

            xDebug.LogError(next.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + tempMinute);
            if (next < TimeManager.Time)
            {
                next = TimeManager.Time + tempMinute * 60.0;
                StaffLink.Tool(AdminToolCmd.SendMessageTopFloat,
                    new DataObject().AddString("Msg", tempMessage).Add("IsWorldChat", true), null, null);
            }

            yield return new WaitSeconds(1);
        }
    }
}
