using Platform;

/// <summary>A confirmation panel of the shop's scene: a message and an OK that runs the kept action. The shop confirms with the yes/no box instead.</summary>
public class UIShopConfirmBuyController : Behaviour
{
    public Text? contentTxt;
    public Button? okBtn;

    private Action? action;

    protected override void OnCreated()
    {
        if (okBtn != null) okBtn.OnClick += PressOk;
    }

    public void Show(string? message, Action? onOk)
    {
        if (contentTxt != null) contentTxt.Content = message ?? "";
        action = onOk;
        Node.SetActive(true);
    }

    public void PressOk()
    {
        var run = action;
        action = null;
        run?.Invoke();
        Hide();
    }

    public void Hide() => Node.SetActive(false);
}

/// <summary>A coin-pack panel of the shop's scene that only shows and hides; the shop's flow does not use it.</summary>
public class UIBuyCoinPackController : Behaviour
{
    public void Show(UIShopCoinPackItemController? cell) => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);
}

/// <summary>A chest-pack panel of the shop's scene without behaviour.</summary>
public class UIBuyChestPackController : Behaviour
{
}
