using Platform;

/// <summary>
/// The social login's chooser, drawn in the game's look: a card over everything (above the sign-in's progress
/// overlay, as a platform sheet would be) with one row per test identity and a cancel button. The back key cancels.
/// </summary>
public partial class SocialLoginSheet : ISocialLoginSheet
{
    public const string NodeName = "SocialLoginSheet";

    /// <summary>The sheet showing now, if any.</summary>
    public SocialLoginSheetView? Current { get; private set; }

    public void Show(IReadOnlyList<SocialIdentity> identities, Action<SocialIdentity?> chosen)
    {
        Current?.Close(null);
        var parent = Scene.Current?.Root;
        if (parent == null)
        {
            chosen(null);
            return;
        }
        var view = Build(identities);
        view.chosen = identity =>
        {
            Current = null;
            chosen(identity);
        };
        view.Node.SetParent(parent);
        view.Node.SetAsLastSibling();
        view.Node.SetActive(true);
        Current = view;
    }
}

/// <summary>One showing of the chooser; it answers once and then goes away.</summary>
public class SocialLoginSheetView : Behaviour
{
    internal Action<SocialIdentity?>? chosen;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) Close(null);
    }

    public void Close(SocialIdentity? identity)
    {
        var answer = chosen;
        chosen = null;
        Node.Destroy();
        answer?.Invoke(identity);
    }
}
