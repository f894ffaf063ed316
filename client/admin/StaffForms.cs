/*
 * Runs the staff forms from show data to server reply. On show, the base hands the data to the
 * form's Open, which fills the inputs and, where needed, remembers an id or old values. OK calls
 * Read, which turns the inputs into a StaffSend, or returns null to leave the form open as it is.
 * PressOk then asks for confirmation, closes the form, sends the request and reports the result.
 * Remembered values such as userId and oldTs carry state from Open to Read, so Read depends on an
 * earlier Open.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

/// <summary>What a confirmed form sends: its confirmation text, command and parameters (no request when not <see cref="Send"/>).</summary>
public sealed record StaffSend(string Question, AdminToolCmd Cmd, DataObject Params, bool Send = true);

/// <summary>
/// Base of the staff forms: fields set on show, a confirm button that reads them (a missing or malformed value makes
/// the press do nothing), a yes/no confirmation that closes the form and sends, then the "Ok" box. A refusal or a
/// failed call is reported in a banner, never dropped.
/// </summary>
public abstract class UIAdminToolFormPopup : UIAdminToolPopupBase
{
    /// <summary>The default gift list written into gift fields on show: 10 experience and 5000 coins.</summary>
    public const string DefaultGifts = "{\"Gifts\": [{\"Type\":3,\"Value\":10},{\"Type\":1,\"Value\":5000}]}";

    /// <summary>
    /// Parses to an object with an empty list, so a mail form whose Replaces field is untouched
    /// passes the check in Read.
    /// </summary>
    public const string EmptyReplaces = "{\"Replaces\": []}";

    /// <summary>Sets the fields from the show data; false closes the form (its data is missing).</summary>
    protected abstract bool Open(object?[] data);

    /// <summary>Reads the fields; none rejects the press.</summary>
    protected abstract StaffSend? Read();

    /// <summary>After "e" 0.</summary>
    protected virtual void OnSent() => StaffText.ResultBox("Ok");

    protected override void OnPermittedShow(object?[] instantiateData)
    {
        // Open runs on each permitted show, so a form shown again for another player takes the new
        // id before Read uses it.
        if (!Open(instantiateData)) PressClose();
    }

    public void PressOk()
    {
        if (Read() is not { } send) return;
        // The parameters were built by Read before the question appears, so the values at the
        // moment of the press are the ones sent.
        StaffText.Confirm(send.Question, () =>
        {
            // Closing comes before the Send check, so confirming a form without changes still
            // closes it. The reply arrives after the form has closed, which is why results go to a
            // box or a banner.
            PressClose();
            if (!send.Send) return;
            var what = send.Cmd.ToString();
            // The first callback gets a reply, whose e may still be a refusal, such as 2 for
            // RequirePermission. The second handles a call that failed as a whole and is named by
            // its ReturnCode instead.
            StaffLink.Tool(send.Cmd, send.Params, r =>
            {
                var e = StaffText.E(r);
                if (e == 0) OnSent();
                else UIManager.MessageBanner(what + ": " + StaffText.ErrorName(e));
            }, r => UIManager.MessageBanner(what + ": " + StaffText.EnvelopeName(r.ReturnCode)));
        });
    }

    /// <summary>
    /// A missing input reads as empty text, which the required-text checks in Read treat as not
    /// filled in.
    /// </summary>
    protected static string TextOf(TextInput? field) => field?.Text ?? string.Empty;

    /// <summary>
    /// Sets without notifying, so filling a form from code does not count as an edit by the user.
    /// </summary>
    protected static void Set(TextInput? field, string text) => field?.SetTextWithoutNotify(text);

    /// <summary>The ids of a ";"-separated field: each trimmed, blanks dropped (an empty id is never sent).</summary>
    public static List<string> Recipients(string text) =>
        text.Split(';').Select(s => s.Trim()).Where(s => s.Length > 0).ToList();

    /// <summary>The list under <paramref name="key"/> of a JSON object field; none when the text is no object or the key holds no list of objects.</summary>
    public static List<DataObject>? ListOf(string text, string key)
    {
        // Null and an empty list mean different things to Read. With key Gifts, the text {} gives
        // an empty list and the form can still send, while [1] is no object and gives null, which
        // rejects the press.
        if (DataObject.ParseJson(text) is not { } document) return null;
        if (!document.ContainsKey(key)) return [];
        return document.GetDataObjectList(key);
    }

    /// <summary>
    /// An index past the end gives null, the same as a null entry, so the typed readers below
    /// reject both alike.
    /// </summary>
    protected static object? Arg(object?[] data, int i) => i < data.Length ? data[i] : null;

    /// <summary>
    /// Show data is untyped, and the pattern for int does not match a boxed long or enum, so each
    /// kind has its own case. A long outside the int range gives null instead of wrapping, and an
    /// enum gives its number.
    /// </summary>
    protected static int? IntArg(object?[] data, int i) => Arg(data, i) switch
    {
        int n => n,
        long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// An int widens exactly, and a double loses its fraction, so 12.9 gives 12. Other types and
    /// null give null, which callers treat as a missing value.
    /// </summary>
    protected static long? LongArg(object?[] data, int i) => Arg(data, i) switch
    {
        long n => n,
        int n => n,
        double d => (long)d,
        _ => null,
    };
}

public partial class UIAdminToolAddPlayerCurrencyPopup : UIAdminToolFormPopup
{
    public Dropdown? currencyDropdown;
    public TextInput? amountField, logField;
    public string userId = string.Empty;

    protected override bool Open(object?[] data)
    {
        if (data.Length < 1) return false;
        userId = data[0]?.ToString() ?? string.Empty;
        Set(amountField, "0");
        Set(logField, string.Empty);
        return true;
    }

    protected override StaffSend? Read()
    {
        var log = TextOf(logField);
        // The preset amount 0 parses, so on an untouched form it is the empty log that holds the
        // press back.
        if (log.Length == 0 || StaffText.Int(TextOf(amountField)) is not { } amount) return null;
        return new StaffSend("AddPlayerCurrency?", AdminToolCmd.AddPlayerCurrency, new DataObject().AddString("UserId", userId)
            .AddNumber("CurrencyType", currencyDropdown?.Value ?? 0).AddNumber("Amount", amount).AddString("Log", log));
    }
}

public partial class UIAdminToolBanPlayerPopup : UIAdminToolFormPopup
{
    public Dropdown? banTypeDropdown;
    public TextInput? logField, minuteField;
    public Toggle? isBanToggle;
    public string userId = string.Empty;

    protected override bool Open(object?[] data)
    {
        if (data.Length < 1) return false;
        userId = data[0]?.ToString() ?? string.Empty;
        Set(minuteField, "5");
        return true;
    }

    /// <summary>
    /// Lifting a ban takes the same path as setting one: with the box off IsBan is false, yet a log
    /// text and a whole number of minutes are still required.
    /// </summary>
    protected override StaffSend? Read()
    {
        var log = TextOf(logField);
        if (log.Length == 0 || StaffText.Int(TextOf(minuteField)) is not { } minute) return null;
        return new StaffSend("BanPlayer?", AdminToolCmd.BanPlayer, new DataObject().AddString("UserId", userId)
            .AddString("BanType", (banTypeDropdown?.Value ?? 0) != 0 ? "Chat" : "Normal").AddString("Log", log).AddNumber("Minute", minute)
            .Add("IsBan", isBanToggle?.IsOn ?? false));
    }
}

public partial class UIAdminToolChangePlayerDisplayNamePopup : UIAdminToolFormPopup
{
    public TextInput? displayNameField;
    public string userId = string.Empty;

    /// <summary>
    /// Needs two entries, the player's id and the current name, which becomes the starting text to
    /// edit.
    /// </summary>
    protected override bool Open(object?[] data)
    {
        if (data.Length < 2) return false;
        userId = data[0]?.ToString() ?? string.Empty;
        Set(displayNameField, data[1]?.ToString() ?? string.Empty);
        return true;
    }

    protected override StaffSend? Read()
    {
        var name = TextOf(displayNameField);
        if (name.Length == 0) return null;
        return new StaffSend("ChangePlayerDisplayName?", AdminToolCmd.ChangePlayerDisplayName,
            new DataObject().AddString("UserId", userId).AddString("DisplayName", name));
    }

    /// <summary>
    /// Runs only after an accepted rename, when PressOk has already closed the form. Open writes a
    /// fresh name on the next show.
    /// </summary>
    protected override void OnSent()
    {
        base.OnSent();
        Set(displayNameField, string.Empty);
    }
}

public partial class UIAdminToolCreateGiftCodePopup : UIAdminToolFormPopup
{
    public TextInput? giftCodeField, giftsField, tsExpireField, limitField;

    protected override bool Open(object?[] data)
    {
        Set(giftCodeField, string.Empty);
        Set(giftsField, DefaultGifts);
        Set(tsExpireField, "-1");
        Set(limitField, "-1");
        return true;
    }

    protected override StaffSend? Read()
    {
        var code = TextOf(giftCodeField);
        // The preset -1 passes both number parses and is sent unchanged, and the preset gifts
        // parse too, so an untouched form lacks only its code.
        if (code.Length == 0 || StaffText.Long(TextOf(tsExpireField)) is not { } expire || StaffText.Int(TextOf(limitField)) is not { } limit
            || ListOf(TextOf(giftsField), "Gifts") is not { } gifts) return null;
        return new StaffSend("CreateGiftCode?", AdminToolCmd.CreateGiftCode, new DataObject().AddString("GiftCode", code)
            .AddNumber("TsExpire", expire).AddNumber("Limit", limit).Add("Gifts", gifts));
    }
}

public partial class UIAdminToolEditServerBotPopup : UIAdminToolFormPopup
{
    public TextInput? iqField;
    public Dropdown? botTypeDropdown;
    public string userId = string.Empty;

    /// <summary>
    /// The data is id, IQ and type, in that order. IntArg accepts the type as an enum or a number;
    /// if IQ or type cannot be read, the form closes.
    /// </summary>
    protected override bool Open(object?[] data)
    {
        if (data.Length < 3 || IntArg(data, 1) is not { } iq || IntArg(data, 2) is not { } type) return false;
        userId = data[0]?.ToString() ?? string.Empty;
        Set(iqField, StaffText.Number(iq));
        botTypeDropdown?.SetValueWithoutNotify(type);
        return true;
    }

    protected override StaffSend? Read()
    {
        if (StaffText.Int(TextOf(iqField)) is not { } iq) return null;
        return new StaffSend("EditServerBot?", AdminToolCmd.EditServerBot, new DataObject().AddString("UserId", userId)
            .AddNumber("Type", botTypeDropdown?.Value ?? 0).AddNumber("IQ", iq));
    }
}

public partial class UIAdminToolEditWorldChatPopup : UIAdminToolFormPopup
{
    public TextInput? msgField;
    public Toggle? isDelToggle;
    /// <summary>
    /// Names the message to change in the request, while oldMsg and oldIsDel are what Read compares
    /// the inputs with.
    /// </summary>
    public long oldTs;
    public string oldMsg = string.Empty;
    public bool oldIsDel;

    protected override bool Open(object?[] data)
    {
        if (data.Length < 3 || LongArg(data, 0) is not { } ts) return false;
        oldTs = ts;
        oldMsg = data[1]?.ToString() ?? string.Empty;
        // Only a boxed true counts as deleted; null or any other type gives false.
        oldIsDel = data[2] is true;
        Set(msgField, oldMsg);
        isDelToggle?.SetIsOnWithoutNotify(oldIsDel);
        return true;
    }

    protected override StaffSend? Read()
    {
        var msg = TextOf(msgField);
        if (msg.Length == 0) return null;
        var isDel = isDelToggle?.IsOn ?? false;
        // Beside the timestamp, only changed values are added. Ticking the box alone sends Ts and
        // IsDel true without Msg. With no change Send is false, so confirming closes the form and
        // sends nothing.
        var p = new DataObject().AddNumber("Ts", oldTs);
        if (msg != oldMsg) p.AddString("Msg", msg);
        if (isDel != oldIsDel) p.Add("IsDel", isDel);
        return new StaffSend("EditWorldChat?", AdminToolCmd.EditWorldChat, p, Send: msg != oldMsg || isDel != oldIsDel);
    }
}

public partial class UIAdminToolSendMailPopup : UIAdminToolFormPopup
{
    public TextInput? userIdsField, giftsField, titleField, contentField, replacesField;

    protected override bool Open(object?[] data)
    {
        // An id 12 becomes "12;", ready for another id to be typed behind it. Recipients drops the
        // blank piece after the last semicolon.
        Set(userIdsField, data.Length > 0 ? data[0] + ";" : string.Empty);
        Set(giftsField, DefaultGifts);
        Set(titleField, string.Empty);
        Set(contentField, string.Empty);
        Set(replacesField, EmptyReplaces);
        return true;
    }

    protected override StaffSend? Read()
    {
        var title = TextOf(titleField);
        var content = TextOf(contentField);
        // Title and content must hold text and both JSON fields must parse, but their lists may be
        // empty.
        if (title.Length == 0 || content.Length == 0 || ListOf(TextOf(giftsField), "Gifts") is not { } gifts
            || ListOf(TextOf(replacesField), "Replaces") is not { } replaces) return null;
        var p = new DataObject();
        // no ids leaves the recipients to the server: everyone
        if (Recipients(TextOf(userIdsField)) is { Count: > 0 } ids) p.Add("UserIds", ids);
        p.Add("Gifts", gifts).AddString("Title", title).AddString("Content", content).Add("Replaces", replaces);
        return new StaffSend("SendMail?", AdminToolCmd.SendMail, p);
    }
}

public partial class UIAdminToolSendMessageTopFloatPopup : UIAdminToolFormPopup
{
    public TextInput? userIdsField, msgField;
    public Toggle? isWorldChatToggle;

    protected override bool Open(object?[] data)
    {
        Set(userIdsField, data.Length > 0 ? data[0] + ";" : string.Empty);
        return true;
    }

    protected override StaffSend? Read()
    {
        var msg = TextOf(msgField);
        if (msg.Length == 0) return null;
        var p = new DataObject();
        // With no ids, UserIds is left out of the request instead of being sent as an empty list.
        if (Recipients(TextOf(userIdsField)) is { Count: > 0 } ids) p.Add("UserIds", ids);
        p.AddString("Msg", msg).Add("IsWorldChat", isWorldChatToggle?.IsOn ?? false);
        return new StaffSend("SendMessageTopFloat?", AdminToolCmd.SendMessageTopFloat, p);
    }

    /// <summary>
    /// The message is emptied here and not in Open, so a refused or failed one keeps its text in
    /// the input.
    /// </summary>
    protected override void OnSent()
    {
        Set(msgField, string.Empty);
        base.OnSent();
    }
}

public partial class UIAdminToolSendNewsPopup : UIAdminToolFormPopup
{
    public TextInput? msgKeyField;
    public Toggle? isDelToggle;
    public Node? card;
    /// <summary>
    /// The value -1 marks a new item. Open uses it to choose the layout and Read to choose the
    /// command, so show data with a timestamp of -1 is handled as new too.
    /// </summary>
    public long oldTs = -1;
    public string oldMsgKey = string.Empty;
    public bool oldIsDel;

    protected override bool Open(object?[] data)
    {
        // Unlike in the world chat form, short data or an unreadable timestamp does not close the
        // form; it means a new item is being written.
        if (data.Length >= 3 && LongArg(data, 0) is { } ts)
        {
            oldTs = ts;
            oldMsgKey = data[1]?.ToString() ?? string.Empty;
            oldIsDel = data[2] is true;
        }
        else
        {
            // Clears what an earlier edit left behind; otherwise Read would send the new text as a
            // change to that older item.
            oldTs = -1;
            oldMsgKey = string.Empty;
            oldIsDel = false;
        }

        Set(msgKeyField, oldMsgKey);
        isDelToggle?.SetIsOnWithoutNotify(oldIsDel);
        // a news item being sent has nothing to delete
        isDelToggle?.Node.SetActive(oldTs != -1);
        FitCard(oldTs != -1);
        return true;
    }

    protected override StaffSend? Read()
    {
        var key = TextOf(msgKeyField);
        if (key.Length == 0) return null;
        // A new item carries only its text key, with no timestamp and no delete flag.
        if (oldTs == -1) return new StaffSend("SendNews?", AdminToolCmd.SendNews, new DataObject().AddString("MsgKey", key));
        var isDel = isDelToggle?.IsOn ?? false;
        var p = new DataObject().AddNumber("Ts", oldTs);
        if (key != oldMsgKey) p.AddString("MsgKey", key);
        if (isDel != oldIsDel) p.Add("IsDel", isDel);
        // An edit goes out as EditNews with Ts and the changed values: turning key a into b sends
        // Ts and MsgKey b. With nothing changed, confirming only closes the form.
        return new StaffSend("SendNews?", AdminToolCmd.EditNews, p, Send: key != oldMsgKey || isDel != oldIsDel);
    }
}
