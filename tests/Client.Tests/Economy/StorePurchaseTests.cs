/*
 * Tests the path of a real-money purchase: the store's sheet, the local receipt check, the record
 * kept on the device, the request to the server and the credit or refusal that follows.
 * TestStoreBackend signs receipts inside the process, LocalStore delivers them, and IAPManager
 * keeps its records in Preferences until a reply settles them. The tests interrupt this path at
 * different points and use Restart to prove that a charged purchase still arrives. Restart
 * replaces the store and resets the manager but keeps the back end and Preferences, which carry
 * the state across.
 */
using System.Security.Cryptography;
using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Config;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Popup;

namespace Client.Tests.Economy;

/// <summary>A store back end in the test process that signs with a key of its own.</summary>
public sealed class TestStoreBackend : IStoreBackend
{
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Uses the same curve as the store's key, so a forged receipt has the right shape and fails on
    /// its signature alone.
    /// </summary>
    private readonly ECDsa forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private int next;

    /// <summary>Sign the next receipts with a key that is not the store's.</summary>
    public bool Forge { get; set; }

    public List<string> Receipts { get; } = new();

    /// <summary>
    /// Products and prices are paired by position, so ProductIds and PriceCents must keep the same
    /// order and PriceCents must be at least as long.
    /// </summary>
    public Task<IReadOnlyList<StoreCatalogueItem>?> FetchCatalogueAsync() =>
        Task.FromResult<IReadOnlyList<StoreCatalogueItem>?>(StoreReceipt.ProductIds
            .Select((id, i) => new StoreCatalogueItem(id, "Gems " + i, "A pack of gems", "USD", StoreReceipt.PriceCents[i], 2)).ToList());

    public Task<(string TransactionId, string Receipt)?> PurchaseAsync(string productId)
    {
        // The counter is raised before it is used, so the first purchase is tx-1, an id that the
        // duplicate delivery test relies on.
        var transaction = "tx-" + Interlocked.Increment(ref next);
        // Forge is read at the moment of purchase, so a test has to set it before it buys.
        var receipt = StoreReceipt.Create(new StoreReceipt.Purchase(productId, transaction, 0, StoreReceipt.ApplicationId), Forge ? forger : key);
        lock (Receipts) Receipts.Add(receipt);
        return Task.FromResult<(string, string)?>((transaction, receipt));
    }

    /// <summary>
    /// The validator gets the public half of the genuine key even while Forge is on, which is what
    /// makes a forged receipt fail.
    /// </summary>
    public IReceiptValidator CreateValidator(string applicationId) => new Validator(key.ExportSubjectPublicKeyInfo(), applicationId);

    private sealed class Validator(byte[] keyInfo, string applicationId) : IReceiptValidator
    {
        public IReadOnlyList<PurchaseReceipt> Validate(string receipt) => StandInStoreBackend.Check(receipt, keyInfo, applicationId);
    }
}

[Collection("Global")]
public sealed class StorePurchaseTests : IDisposable
{
    private readonly TestStoreBackend backend = new();
    /// <summary>
    /// Not readonly, because Restart puts a new store here. Tests must read the field again
    /// afterwards and not hold on to the earlier instance.
    /// </summary>
    private LocalStore store;
    private readonly FacadeKit kit;
    private readonly RecordingAnalytics analytics = new();

    public StorePurchaseTests()
    {
        // The store must exist before the kit is built, because the callback passed to FacadeKit
        // hands it to PlatformServices. The shop popup is a probe template, there so that a test
        // can count how often it was shown.
        store = new LocalStore(backend);
        kit = new FacadeKit(extend: scene =>
        {
            PlatformServices.Store = store;
            scene.RegisterPopup(UIPopupConstanceId.UIShopPopup, () => ProbePopup.Template(UIPopupConstanceId.UIShopPopup));
        });
        PlatformServices.Analytics = analytics;
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(SystemLanguage.English);
        StartStore();
    }

    public void Dispose() => kit.Dispose();

    private void Until(Func<bool> condition, string what)
    {
        if (!kit.Host.TickInRealTimeUntil(condition, 10)) Assert.Fail("Timed out waiting for " + what);
    }

    private void StartStore()
    {
        IAPManager.Init2();
        Until(() => IAPManager.HasInit, "the store to start");
    }

    /// <summary>As after a restart of the client: a new store over the same ledger, a purchase manager that starts again.</summary>
    private void Restart()
    {
        // The statics are reset and the new store is in place before StartStore, since the
        // manager's start uses whatever store PlatformServices holds by then.
        IAPManager.ResetStatics();
        store = new LocalStore(backend);
        PlatformServices.Store = store;
        StartStore();
    }

    /// <summary>
    /// Filters the requests afresh at each read, so the count grows as the test goes on, and
    /// answered requests stay in the list.
    /// </summary>
    private List<OperationRequest> Purchases => kit.Sent.Where(r => r.OperationCode == OperationCode.InAppPurchase).ToList();

    /// <summary>
    /// Null stands for a missing key, which lets a test tell a dropped pending record from one that
    /// exists.
    /// </summary>
    private static string? Pending => Preferences.HasKey(IAPManager.DelayReceiptPendingKey) ? Preferences.GetString(IAPManager.DelayReceiptPendingKey) : null;

    private static IReadOnlyList<string> Boxes() =>
        UIManager.Instance!.PopupStack.OfType<UIMessageBoxPopup>().Select(b => b.contentTxt!.Content).ToList();

    /// <summary>
    /// Runs a purchase up to the press on Buy and no further. What follows is partly asynchronous,
    /// so callers wait with Until for the result they expect. The callback runs while the sheet is
    /// open, the one moment when the pending record can be inspected reliably.
    /// </summary>
    private void Buy(StandInPurchaseOutcome outcome = StandInPurchaseOutcome.Succeed, int pack = 1, IAPProductType type = IAPProductType._099usd,
        Action? whileTheSheetIsUp = null)
    {
        Assert.Equal(IAPBuyState.ProductPending, IAPManager.BuyProduct(pack, type));
        // The sheet is built on the next tick and not inside BuyProduct.
        kit.Host.Tick();
        Assert.NotNull(StandInPurchaseSheet.Current);
        whileTheSheetIsUp?.Invoke();
        kit.Host.Click("StoreSheet/Card/Outcome/" + outcome);
        kit.Host.Click("StoreSheet/Card/Buy");
    }

    [Fact]
    public void A_bought_pack_is_validated_kept_sent_and_credited_with_its_first_purchase_bonus()
    {
        kit.Data.ApplicationUser.UserCurrency.Gem = 10;
        Assert.Equal("USD 0.99", IAPManager.GetProduct(IAPProductType._099usd)!.Metadata.LocalizedPriceString);
        // the pending record is there while the store's sheet is up (a quick delivery uses it up at once after)
        Buy(whileTheSheetIsUp: () => Assert.Contains("\"UserId\":\"me\"", Pending));

        Until(() => Purchases.Count == 1, "the receipt to reach the server");
        var sent = Purchases[0];
        Assert.Equal(("me", backend.Receipts[0]), (sent.scriptData.GetString("UserId"), sent.scriptData.GetString("Receipt")));
        // Once sent, the purchase has moved from the pending record to a kept record, and the
        // store counts it as finished. The kept record goes when the server has replied.
        Assert.Null(Pending);
        Assert.Single(IAPManager.LoadRecords());
        Assert.Equal(0, store.UnfinishedCount);
        Assert.False(IAPManager.IsBuying);

        // The 130 is the new balance: 10 before, plus 120 for a first purchase. The pack's id is
        // marked at once, while the balance is read after two more ticks.
        FacadeKit.Reply(sent, "{\"e\":0,\"UserCurrency\":{\"Gem\":130}}");
        Assert.Contains(1, kit.Data.ApplicationUser.FtbGem);
        Assert.Single(kit.Shown(UIPopupConstanceId.UIShopPopup));
        kit.Host.Tick(2);
        Assert.Equal(130, kit.Data.ApplicationUser.UserCurrency.Gem);
        Assert.Empty(IAPManager.LoadRecords());
        var purchase = analytics.Events.Last(e => e.Name == FirebaseManager.PurchaseEvent).Params;
        Assert.Equal(("0.99", "USD", "True", "_099usd", "1"), (purchase["Price"], purchase["Currency"], purchase["Success"], purchase["ItemName"], purchase["ItemId"]));
        // The first 60 characters are enough to find the receipt in the log, where it must not
        // appear.
        Assert.False(kit.Logged(backend.Receipts[0][..60]));
    }

    [Theory]
    [InlineData("cancel", "UserCancelled")]
    [InlineData("Fail", "PaymentDeclined")]
    public void A_cancelled_or_failed_purchase_shows_why_frees_the_shop_and_drops_its_pending_record(string how, string reason)
    {
        Assert.Equal(IAPBuyState.ProductPending, IAPManager.BuyProduct(1, IAPProductType._099usd));
        // A second purchase is turned away while the first still has its sheet open.
        Assert.Equal(IAPBuyState.WaitingAnother, IAPManager.BuyProduct(1, IAPProductType._099usd));
        kit.Host.Tick();
        if (how == "cancel") kit.Host.Click("StoreSheet/Card/Cancel");
        else
        {
            kit.Host.Click("StoreSheet/Card/Outcome/Fail");
            kit.Host.Click("StoreSheet/Card/Buy");
        }

        Assert.False(IAPManager.IsBuying);
        Assert.Null(Pending);
        // The message has to name the product and end with the store's reason.
        Assert.Contains(Boxes(), b => b.EndsWith(reason, StringComparison.Ordinal) && b.Contains(StoreReceipt.ProductIds[0], StringComparison.Ordinal));
        // Gives a late request time to show up before the test claims that none was sent.
        kit.Host.Run(0.5);
        Assert.Empty(Purchases);
    }

    [Fact]
    public void A_purchase_left_waiting_frees_the_shop_and_is_delivered_once_approved_at_the_next_start()
    {
        Buy(StandInPurchaseOutcome.StayPending);
        Assert.False(IAPManager.IsBuying);
        // Leaving the purchase pending frees the shop but not the store, which keeps it unfinished
        // and delivers it after the restart.
        Assert.Equal(1, store.UnfinishedCount);
        kit.Host.Run(0.3);
        Assert.Empty(Purchases);

        Restart();
        Until(() => Purchases.Count == 1, "the approved purchase");
        Assert.Equal("me", Purchases[0].scriptData.GetString("UserId"));
        Assert.Equal(0, store.UnfinishedCount);
    }

    [Fact]
    public void A_purchase_charged_but_never_delivered_comes_again_after_a_restart_and_one_delivered_before_sign_in_waits_for_it()
    {
        // The charge goes through but the purchase is not handed over. The flag belongs to this
        // store instance, so the one made by Restart delivers normally.
        store.StopBeforeDelivery = true;
        Buy();
        Until(() => store.UnfinishedCount == 1, "the charge");
        kit.Host.Run(0.3);
        Assert.Empty(Purchases);

        // restarted and still loading: no one is signed in, and this time the pending record is gone too
        Preferences.DeleteKey(IAPManager.DelayReceiptPendingKey);
        // With no one signed in and no pending record, there is no user to send the receipt for.
        // It is stored without being sent, and the store may finish the purchase because the
        // device now holds it.
        NetworkingAPI.IsAuthentication = false;
        Restart();
        Until(() => IAPManager.LoadRecords().Count == 1, "the delivery");
        kit.Host.Run(0.3);
        Assert.Empty(Purchases);
        Assert.Equal(0, store.UnfinishedCount);

        NetworkingAPI.IsAuthentication = true;
        // A different id shows that the kept receipt goes to whoever signs in when no record named
        // a buyer.
        kit.Data.ApplicationUser.UserId = "next";
        IAPManager.CheckOldReceipt();
        Assert.Equal("next", Purchases.Single().scriptData.GetString("UserId"));
        Assert.Equal(1, IAPManager.LoadRecords().Values.Single().GetInt("Id")); // found from the delivered product
    }

    [Fact]
    public void The_same_transaction_delivered_twice_is_kept_and_sent_once()
    {
        store.StopBeforeDelivery = true;
        Buy();
        Until(() => store.UnfinishedCount == 1, "the charge");
        var product = store.WithId(StoreReceipt.ProductIds[0])!;
        // Builds the delivery by hand, with receipt and transaction id set by reflection, so that
        // the very same transaction can be passed to the manager twice.
        var delivered = new StoreProduct(product.Definition, product.StoreSpecificId, true, product.Metadata);
        typeof(StoreProduct).GetProperty(nameof(StoreProduct.Receipt))!.SetValue(delivered, backend.Receipts[0]);
        typeof(StoreProduct).GetProperty(nameof(StoreProduct.TransactionId))!.SetValue(delivered, "tx-1");

        var manager = IAPManager.Instance!;
        Assert.Equal(PurchaseProcessingResult.Complete, manager.ProcessPurchase(delivered));
        // The repeat must also answer Complete, or the store would go on delivering it, but it
        // adds neither a record nor a request.
        Assert.Equal(PurchaseProcessingResult.Complete, manager.ProcessPurchase(delivered));
        IAPManager.CheckOldReceipt();
        Assert.Single(Purchases);
        Assert.Single(IAPManager.LoadRecords());
    }

    /// <summary>
    /// Codes 1 and 4 are final, so the receipt is dropped and a message shown. Code 5 and a failed
    /// envelope leave the purchase undecided, so the receipt is kept without a message.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Replies => new()
    {
        // reply data, envelope code, kept afterwards, message box
        { "{\"e\":0,\"UserCurrency\":{\"Gem\":5}}", 0, false, null },
        { "{\"e\":1}", 0, false, "id_invalid_title" },
        { "{\"e\":4}", 0, false, "receipt_invalid_failed_title" },
        { "{\"e\":5}", 0, true, null },
        { "{}", 1, true, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_a_success_or_a_final_refusal_drops_a_kept_receipt(string data, int envelope, bool kept, string? box)
    {
        Buy();
        Until(() => Purchases.Count == 1, "the receipt to be sent");
        FacadeKit.Reply(Purchases[0], data, envelope);
        Assert.Equal(kept ? 1 : 0, IAPManager.LoadRecords().Count);
        if (box != null) Assert.Contains(Tavrin.MiniLocalization.LocalizationManager.GetText(box), Boxes());

        // the next sign-in sends what was kept
        IAPManager.CheckOldReceipt();
        // A kept receipt gives two requests, the first one and the one sent again; a dropped one
        // stays at one.
        Assert.Equal(kept ? 2 : 1, Purchases.Count);
    }

    [Fact]
    public void A_reply_that_arrives_before_anyone_signs_in_credits_on_the_server_only()
    {
        store.StopBeforeDelivery = true;
        Buy();
        Until(() => store.UnfinishedCount == 1, "the charge");
        // restarted and loading: the purchase is delivered again and sent for the player of the pending record
        NetworkingAPI.IsAuthentication = false;
        kit.Data.ApplicationUser.UserId = "";
        Restart();
        Until(() => Purchases.Count == 1, "the receipt sent during loading");
        // The pending record survived the restart and names the buyer, so the receipt can be sent
        // even before sign-in.
        Assert.Equal("me", Purchases[0].scriptData.GetString("UserId"));

        FacadeKit.Reply(Purchases[0], "{\"e\":0,\"UserCurrency\":{\"Gem\":120}}");
        kit.Host.Tick(2);
        // The server's success still removes the kept record, but with no one signed in the shop,
        // the first-purchase mark and the balance stay as they were.
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIShopPopup));
        Assert.Empty(kit.Data.ApplicationUser.FtbGem);
        Assert.Equal(0, kit.Data.ApplicationUser.UserCurrency.Gem);
        Assert.Empty(IAPManager.LoadRecords());
    }

    [Fact]
    public void A_record_of_the_earlier_single_form_is_taken_over_and_sent()
    {
        var receipt = StoreReceipt.Create(new StoreReceipt.Purchase(StoreReceipt.ProductIds[0], "tx-old", 0, StoreReceipt.ApplicationId),
            ECDsa.Create(ECCurve.NamedCurves.nistP256));
        // This form holds one receipt under a single key. The check moves it into the records
        // under its transaction id, tx-old, and removes the old key.
        Preferences.SetString(IAPManager.DelayReceiptKey, new DataObject().AddString("UserId", "me").AddNumber("Id", 1).AddString("Receipt", receipt).ToJson());

        IAPManager.CheckOldReceipt();
        Assert.Equal(receipt, Purchases.Single().scriptData.GetString("Receipt"));
        Assert.False(Preferences.HasKey(IAPManager.DelayReceiptKey));
        Assert.True(IAPManager.LoadRecords().ContainsKey("tx-old"));
    }

    [Fact]
    public void A_pending_record_pairs_only_with_a_delivery_of_its_own_product()
    {
        // the record names the 4.99 pack; a 0.99 delivery arrives (a purchase the store delivers again)
        store.StopBeforeDelivery = true;
        Assert.Equal(IAPBuyState.ProductPending, IAPManager.BuyProduct(1, IAPProductType._099usd));
        // Overwrites the record BuyProduct has just written, so that its pack 3 no longer matches
        // the product about to be delivered.
        Preferences.SetString(IAPManager.DelayReceiptPendingKey, new DataObject().AddString("UserId", "someone").AddNumber("Id", 3).ToJson());
        kit.Host.Tick();
        kit.Host.Click("StoreSheet/Card/Buy");
        Until(() => store.UnfinishedCount == 1, "the charge");
        Restart();

        Until(() => Purchases.Count == 1, "the delivery");
        // The mismatched record is not used: the receipt goes out for the signed-in player, and
        // pack 1 is found from the product.
        Assert.Equal("me", Purchases[0].scriptData.GetString("UserId"));
        Assert.Equal(1, IAPManager.LoadRecords().Values.Single().GetInt("Id"));
        // The record for pack 3 stays in place for a delivery of its own product.
        Assert.Contains("\"Id\":3", Pending);
    }

    [Fact]
    public void A_receipt_that_fails_the_local_check_is_refused_on_the_device_and_never_sent()
    {
        backend.Forge = true;
        Buy();
        Until(() => Boxes().Count > 0, "the refusal");
        Assert.Contains(Tavrin.MiniLocalization.LocalizationManager.GetText("receipt_invalid_failed_title"), Boxes());
        // A refused purchase is finished with the store as well, so it does not come back at the
        // next start.
        Assert.Equal(0, store.UnfinishedCount);
        Assert.Empty(IAPManager.LoadRecords());
        Assert.Empty(Purchases);
    }
}
