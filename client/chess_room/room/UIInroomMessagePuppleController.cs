using Platform;

/// <summary>A chat bubble over a seat (or the spectators' corner): shows a message, ban words masked, for 3.5 s.</summary>
public partial class UIInroomMessagePuppleController : Behaviour
{
    public const float TIME_OUT = 3.5f;

    public Text? msgTxt;
    public double timer;

    public void Show(string? msg)
    {
        timer = Time.TimeSinceStart + TIME_OUT;
        if (msgTxt != null)
        {
            // other players' text is never markup
            msgTxt.RichText = false;
            msgTxt.Content = ChatFilter.Apply(msg ?? string.Empty);
        }
        Node.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Time.TimeSinceStart > timer) Node.SetActive(false);
    }
}
