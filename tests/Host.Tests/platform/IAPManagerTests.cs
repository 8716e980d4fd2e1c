using Engine;
using Engine.Native;
using SDK.Purchase;
using SDK.Purchase.Verify;
using Utils;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class IAPManagerTests : IDisposable
{
    private const string Gems = "{\"id\":\"item-7\",\"product_id\":\"p-7\",\"IAPForPay\":\"vey_2\"}";

    private readonly PurchaseRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<DesktopNativeActivity.PayOutcome, string, string, string, string> Failures => new()
    {
        { DesktopNativeActivity.PayOutcome.Failed, Gems, "{\"selfOrderId\":\"S-1\"}", "Native", "Native pay fail by: declined" },
        { DesktopNativeActivity.PayOutcome.Cancelled, Gems, "{\"selfOrderId\":\"S-1\"}", "Native", "Native pay cancel" },
        { DesktopNativeActivity.PayOutcome.Paid, "{\"id\":\"item-8\",\"IAPForPay\":\"unlisted\"}", "{\"selfOrderId\":\"S-1\"}", "Native", "Native pay fail by no sku" },
        { DesktopNativeActivity.PayOutcome.Paid, Gems, "{\"status\":0}", "BeforeReq", "GetBill Status OK But With Empty SelfOrderId" },
        { DesktopNativeActivity.PayOutcome.Paid, Gems, "null", "BeforeReq", "GetBill Status OK But With Empty SelfOrderId" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_purchase_is_logged_recorded_sent_to_all_channels_and_relays_nothing(
        DesktopNativeActivity.PayOutcome outcome, string item, string billReply, string phase, string reason)
    {
        rig.Store.NextPayOutcome = outcome;
        var failure = (phase == "Native" ? "native_" : "before_req_") + reason;

        rig.Buy(item, billReply);

        Assert.Contains($"Purchase Fail Phase: {phase} reason: {reason}", rig.Errors);
        Assert.Equal([("purchase_failed", failure)], rig.Records.Where(record => record.Action == "purchase_failed"));
        var (facebook, appsFlyer, firebase) = rig.AnalyticsEvents();
        Assert.All(new[] { facebook, appsFlyer, firebase }, events => Assert.Contains("purchase_failed_" + failure, events));
        Assert.Empty(rig.Relays());
    }

    [Fact]
    public void A_free_item_gets_its_bill_step_and_then_no_store_call_and_no_record()
    {
        rig.Buy("{\"id\":\"gift\",\"IAPForPay\":\"vey_2\",\"isFree\":true}", "{\"selfOrderId\":\"S-2\"}");

        Assert.Empty(rig.StoreCalls("SDKPay"));
        Assert.DoesNotContain(rig.Records, record => record.Action == "purchase_failed");
    }

    [Fact]
    public void A_paid_order_relays_exactly_its_unverified_proof_and_waits_under_the_store_order_id()
    {
        rig.Buy(Gems, "{\"selfOrderId\":\"S-3\"}");

        var orderId = Assert.Single(rig.Store.PendingOrderIds);
        var payment = Assert.Single(rig.StoreCalls("SDKPay"));
        Assert.Equal("{\"skuId\":\"vey_2\",\"selfOrderId\":\"S-3\"}", payment.Args[0]);
        Assert.Equal("item-7", StorageUtils.GetString("vey_cache_item_id", ""));
        Assert.Equal(
            [$"PayGoogleReq pay_PriceOfClosingCurrency= pay_closingCurrency=USD signData=desktop-unverified-{orderId}:vey_2:S-3 signature=desktop-unverified-{orderId}"],
            rig.Relays());
        Assert.IsType<PurchaseVerifyGooglePlay>(IAPManager.Instance.GetVerify(orderId));
        Assert.Null(IAPManager.Instance.GetVerify("S-3"));
        Assert.Empty(rig.StoreCalls("ConsumeCallback"));
    }

    [Fact]
    public void A_second_bill_reply_starts_no_second_store_purchase()
    {
        PurchaseLuaHelper.StartPreBuy(Gems);
        PurchaseLuaHelper.OnRequestBillCalBack("{\"selfOrderId\":\"S-4\"}");
        PurchaseLuaHelper.OnRequestBillCalBack("{\"selfOrderId\":\"S-5\"}");
        rig.Deliver();

        Assert.Single(rig.StoreCalls("SDKPay"));
        Assert.Single(rig.Relays());
        Assert.Contains(RequestBillProcessor.NoBillWaitingWarning, rig.Platform.Warnings);
    }

    [Fact]
    public void A_new_buy_replaces_a_waiting_bill_step()
    {
        PurchaseLuaHelper.StartPreBuy(Gems);
        PurchaseLuaHelper.StartPreBuy("{\"id\":\"item-9\",\"IAPForPay\":\"vey_1\"}");
        PurchaseLuaHelper.OnRequestBillCalBack("{\"selfOrderId\":\"S-6\"}");

        Assert.Equal("{\"skuId\":\"vey_1\",\"selfOrderId\":\"S-6\"}", Assert.Single(rig.StoreCalls("SDKPay")).Args[0]);
    }

    [Fact]
    public void A_bill_reply_that_is_not_JSON_throws_and_leaves_the_bill_step_waiting()
    {
        PurchaseLuaHelper.StartPreBuy(Gems);

        Assert.ThrowsAny<System.Text.Json.JsonException>(() => PurchaseLuaHelper.OnRequestBillCalBack("{"));
        PurchaseLuaHelper.OnRequestBillCalBack("{\"selfOrderId\":\"S-7\"}");

        Assert.Single(rig.StoreCalls("SDKPay"));
    }

    [Fact]
    public void An_App_Store_result_relays_only_its_transaction_id()
    {
        using var appStore = new PurchaseRig(platformId: "2");

        appStore.Store.SendCallback("OnSDKPurchase",
            "{\"code\":\"0\",\"transactionIdentifier\":\"T.9\",\"encodedReceipt\":\"r\",\"productIdentifier\":\"vey_2\"}");
        appStore.Deliver();

        Assert.Equal(["Pay_iOSReq transactionId=T.9"], appStore.Relays());
        Assert.IsType<PurchaseVerifyAppStore>(IAPManager.Instance.GetVerify("T.9"));
    }

    [Fact]
    public void The_editor_counts_as_Google_Play_for_processor_parser_and_relay()
    {
        using var editor = new PurchaseRig(PlatformProfile.Editor);

        editor.Buy("{\"id\":\"item-e\",\"IAPForPay\":\"vey_2\"}", "{\"selfOrderId\":\"S-8\"}");
        IAPManager.Instance.OnSDKBuyEnd("{\"code\":\"0\",\"orderId\":\"GPA.E\",\"signData\":\"d\",\"signature\":\"s\",\"productId\":\"vey_2\"}");

        Assert.Equal("item-e", StorageUtils.GetString("vey_cache_item_id", ""));
        Assert.Equal(["PayGoogleReq pay_PriceOfClosingCurrency= pay_closingCurrency=USD signData=d signature=s"], editor.Relays());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"orderId\":\"GPA.2\"}")]
    public void A_store_result_that_is_not_JSON_or_has_no_code_is_logged_by_the_timer_and_goes_no_further(string result)
    {
        rig.Store.SendCallback("OnSDKPurchase", result);
        rig.Deliver();

        Assert.Contains(rig.Errors, error => error.StartsWith("TimerTask Exception:"));
        Assert.Empty(rig.Relays());
        Assert.DoesNotContain(rig.Records, record => record.Action == "purchase_failed");
    }

    [Fact]
    public void A_price_list_failure_is_recorded()
    {
        rig.Store.PriceListFailure = "billing unavailable";

        IAPManager.Instance.Init();
        rig.Deliver();

        Assert.Contains(("query_sku_failed", "billing unavailable"), rig.Records);
    }

    [Fact]
    public void The_stores_price_list_is_stored_when_billing_starts()
    {
        Assert.Equal(("USD", "US$4.99", "US$4.99"), (
            StorageUtils.GetString("vey_currency_code", ""), StorageUtils.GetString("vey_2", ""), PurchaseLuaHelper.GetPriceText("4.99", "vey_2")));
    }

    public static TheoryData<int, int, string, bool, string?> Verdicts => new()
    {
        { 0, 0, "AppStore_SandBox", true, null },
        { 0, 0, "market_global_SandBox", true, null },
        { 0, 0, "google", false, null },
        { 0, 1, "market_global", true, "Purchase Fail Phase: AfterReq reason: Verified failed maybe your orderId is illegal" },
        { 0, 2, "AppStore", false, "Purchase Fail Phase: AfterReq reason: Verified failed please try again later" },
        { 0, -1, "market_global", false, null },
        { 3, 0, "market_global", false, null },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_verdict_for_a_registered_order_is_consumed_only_when_final_for_a_consuming_platform(
        int status, int payStatus, string pf, bool consumed, string? error)
    {
        var orderId = "GPA." + Guid.NewGuid().ToString("N");
        var verdicts = Register(orderId);

        PurchaseLuaHelper.OnVerifyRequestEnd(
            $"{{\"status\":{status},\"data\":{{\"payStatus\":{payStatus},\"orderId\":\"{orderId}\",\"pf\":\"{pf}\"}}}}");

        var verdict = Assert.Single(verdicts);
        Assert.Equal(status == 0 ? "" : $"Verify Failed PayStatus: {payStatus}", verdict.ErrorMessage);
        Assert.Equal(consumed ? [orderId + ",0"] : [], rig.StoreCalls("ConsumeCallback").Select(call => call.Args[0] + "," + call.Args[1]));
        Assert.Equal(error is null ? [] : [error], rig.Errors.Where(line => line.StartsWith("Purchase Fail")));
        Assert.DoesNotContain(rig.Records, record => record.Action == "purchase_failed");
    }

    [Theory]
    [InlineData("{\"status\":0,\"data\":{\"payStatus\":0,\"orderId\":\"GPA.unknown\",\"pf\":\"market_global\"}}")]
    [InlineData("{\"data\":{\"payStatus\":0,\"orderId\":\"GPA.known\",\"pf\":\"market_global\"}}")]
    [InlineData("{\"status\":0}")]
    [InlineData("null")]
    [InlineData("")]
    public void A_verdict_for_no_registered_relay_or_without_status_or_data_changes_nothing(string answer)
    {
        var verdicts = Register("GPA.known");

        PurchaseLuaHelper.OnVerifyRequestEnd(answer);

        Assert.Empty(verdicts);
        Assert.Empty(rig.StoreCalls("ConsumeCallback"));
    }

    /// <summary>A relay under the store order id that hands each verdict on to the flow and keeps it.</summary>
    private static List<VerifyResult> Register(string orderId)
    {
        var verdicts = new List<VerifyResult>();
        IAPManager.Instance.SetVerify(orderId, new PurchaseVerifyTest(result =>
        {
            verdicts.Add(result);
            return IAPManager.Instance.PurchaseVerifyEnd(result);
        }));
        return verdicts;
    }
}
