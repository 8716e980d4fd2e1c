using System.Globalization;
using System.Text.Json.Nodes;
using SDK.BaseCore;
using SDK.Purchase.NativeBuyResult;
using SDK.Purchase.ProductProcessor;
using SDK.Purchase.Verify;
using Utils;
using Utils.JsonUtils;
using PlatformID = SDK.BaseCore.PlatformID;

namespace SDK.Purchase;

/// <summary>
/// The host's side of an in-app purchase: the bill step while the scripts get an order id from the game server, the
/// store purchase, the store's result, the relay of its proof to the scripts and, on the game server's verdict, the
/// consume at the store. The host grants nothing and checks no receipt. Main thread only.
/// </summary>
public class IAPManager : Singleton<IAPManager>
{
    public enum PurchasePhase
    {
        BeforeReq = 0,
        Native = 1,
        AfterReq = 2,
    }

    /// <summary>The verdict's "payStatus".</summary>
    public enum NativeVerifyStatus
    {
        Success = 0,
        CheckFail = 1,
        TryAgainLater = 2,
    }

    private static readonly HashSet<string> ConsumingPlatforms = ["AppStore", "AppStore_SandBox", "market_global", "market_global_SandBox"];

    private readonly Dictionary<string, PurchaseVerify> _verifies = new();

    /// <summary>The bill step in progress; replaced by every new buy.</summary>
    public RequestBillProcessor? CurBillProcessor { get; set; }

    public void Init()
    {
        try
        {
            SDKManager.Instance.InitPurchase();
        }
        catch (Exception e)
        {
            Log.Error("[IAPManager.Init] Init failed: " + e.Message + "]");
        }
    }

    /// <summary>Begins a purchase: the scripts now ask the game server for an order; a waiting bill step is dropped.</summary>
    public void StartPreBuy(PurchaseItemInfo itemInfo) => CurBillProcessor = new RequestBillProcessor(itemInfo, OnGetBillEnd);

    /// <summary>The game server's bill reply, for the waiting bill step; ignored with a warning when none waits.</summary>
    public void OnRequestBillCalBack(string? jsonData)
    {
        if (CurBillProcessor is not { } bill)
        {
            Log.Warning(RequestBillProcessor.NoBillWaitingWarning);
            return;
        }
        bill.OnRequestBillCalBack(jsonData);
    }

    public void OnGetBillEnd(RequestBillResult result)
    {
        if (!result.Success)
        {
            PurchaseFail(PurchasePhase.BeforeReq, result.Message ?? "");
            return;
        }
        if (string.IsNullOrEmpty(result.OrderID))
        {
            PurchaseFail(PurchasePhase.BeforeReq, "GetBill Status OK But With Empty SelfOrderId");
            return;
        }
        StartBuy(result.OrderID, result.ItemInfo ?? new PurchaseItemInfo());
    }

    public void StartBuy(string orderID, PurchaseItemInfo itemInfo) => GetProductProcessor(itemInfo, false).DoBuy(orderID, itemInfo);

    public ProductProcessor.ProductProcessor GetProductProcessor(PurchaseItemInfo itemInfo, bool byItem)
    {
        if (byItem)
            return new ProductProcessorItem();
        return itemInfo.IsFree ? new ProductProcessorFree() : GetProductProcessorNative();
    }

    public ProductProcessor.ProductProcessor GetProductProcessorNative() => (PlatformID)SDKManager.Instance.GetPlatform() switch
    {
        PlatformID.Google => new ProductProcessorGooglePlay(),
        PlatformID.AppStore => new ProductProcessorAppStore(),
        _ => new ProductProcessorInvalid(),
    };

    public void CancelBill(string orderID)
    {
    }

    /// <summary>The store's result, from "OnSDKPurchase", whether or not this run started a buy.</summary>
    public void OnSDKBuyEnd(string? result) => DealWithNativeBuyResult(GetNativeBuyResultParser().Parse(result));

    public NativeBuyResultParser GetNativeBuyResultParser() => (PlatformID)SDKManager.Instance.GetPlatform() switch
    {
        PlatformID.Google => new NativeBuyResultParserGooglePlay(),
        PlatformID.AppStore => new NativeBuyResultParserAppStore(),
        _ => new NativeBuyResultParserInvalid(),
    };

    public void DealWithNativeBuyResult(NativeBuyResult.NativeBuyResult? result)
    {
        if (result is null)
        {
            NativeBuyResultFail("", "DealWithNativeBuyResult is null");
            return;
        }
        if (result.IsSuccess)
            NativeBuyResultSuccess(GetNativeVerifyParam(result));
        else
            NativeBuyResultFail(result.GetSelfOrderID(), result.Message);
    }

    public void NativeBuyResultFail(string selfOrderID, string message) => PurchaseFail(PurchasePhase.Native, message);

    /// <summary>The store took the payment: its proof goes to the game server through the scripts, nothing more.</summary>
    public void NativeBuyResultSuccess(PurchaseVerifyParam? param) => GetPurchaseVerify(param).Verify(param);

    public PurchaseVerifyParam? GetNativeVerifyParam(NativeBuyResult.NativeBuyResult result) => (PlatformID)SDKManager.Instance.GetPlatform() switch
    {
        PlatformID.Google => new PurchaseVerifyParamGooglePlay(result),
        PlatformID.AppStore => new PurchaseVerifyParamAppStore(result),
        _ => null,
    };

    public PurchaseVerify GetPurchaseVerify(PurchaseVerifyParam? param)
    {
        if (param is null)
            return GetPurchaseVerifyForFree(null);
        if (param.IsNative)
            return GetNativeVerify();
        return param.IsByItem ? new PurchaseVerifyItem(PurchaseVerifyEnd) : GetPurchaseVerifyForFree(param);
    }

    public PurchaseVerify GetNativeVerify() => (PlatformID)SDKManager.Instance.GetPlatform() switch
    {
        PlatformID.Google => new PurchaseVerifyGooglePlay(PurchaseVerifyEnd),
        PlatformID.AppStore => new PurchaseVerifyAppStore(PurchaseVerifyEnd),
        _ => new PurchaseVerifyInvalid(PurchaseVerifyEnd),
    };

    public PurchaseVerify GetPurchaseVerifyForFree(PurchaseVerifyParam? param) =>
        param is PurchaseVerifyParamFree { ItemInfo.IsFree: true }
            ? new PurchaseVerifyFree(PurchaseVerifyEnd)
            : new PurchaseVerifyTest(PurchaseVerifyEnd);

    /// <summary>Adds or replaces the relay waiting under a store order id; relays stay for the life of the process.</summary>
    public void SetVerify(string orderId, PurchaseVerify verify) => _verifies[orderId] = verify;

    public PurchaseVerify? GetVerify(string orderId) => _verifies.GetValueOrDefault(orderId);

    /// <summary>
    /// The game server's verdict {"status", "data": {"payStatus", "orderId", "pf"}}, from the scripts. Only a verdict
    /// for an order whose relay registered under that store order id counts; the order is consumed at the store
    /// only when the verdict is final (verified or rejected) for a platform that consumes.
    /// </summary>
    public void OnVerifyRequestEnd(string? jsonData)
    {
        var answer = JsonHelper.FromJsonOrNone(jsonData);
        if (answer is null || !answer.ContainsKey("status") || answer["data"] is not JsonObject data)
            return;
        var status = ReadInt(answer, "status");
        var payStatus = ReadInt(data, "payStatus");
        var orderId = SDKListener.Text(data, "orderId") ?? "";
        if (GetVerify(orderId) is not { } verify)
            return;
        if (status != 0)
        {
            verify.OnVerifyFail(string.Format(CultureInfo.InvariantCulture, "Verify Failed PayStatus: {0}", payStatus));
            return;
        }
        verify.OnVerifyEnd(VerifyResult.Success(answer));
        if ((uint)payStatus <= (uint)NativeVerifyStatus.CheckFail && ConsumingPlatforms.Contains(SDKListener.Text(data, "pf") ?? ""))
            SDKManager.Instance.ConsumeCallback(orderId, 0);
    }

    /// <summary>The callback of every relay; true when the verdict is final.</summary>
    public bool PurchaseVerifyEnd(VerifyResult result) => result.IsSuccess && PurchaseParseData(result.Data, false);

    public bool PurchaseParseData(JsonObject? message, bool resultIsFree)
    {
        if (message is null || !message.ContainsKey("status"))
            return true;
        var data = message["data"] as JsonObject;
        switch ((NativeVerifyStatus)(data is null ? 0 : ReadInt(data, "payStatus")))
        {
            case NativeVerifyStatus.Success:
                return true;
            case NativeVerifyStatus.CheckFail:
                PurchaseFail(PurchasePhase.AfterReq, "Verified failed maybe your orderId is illegal");
                return true;
            case NativeVerifyStatus.TryAgainLater:
                PurchaseFail(PurchasePhase.AfterReq, "Verified failed please try again later");
                return false;
            default:
                return false;
        }
    }

    /// <summary>Logs a failed purchase; failures before and at the store also go to analytics and the event log.</summary>
    public void PurchaseFail(PurchasePhase phase, string reason)
    {
        Engine.Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Purchase Fail Phase: {0} reason: {1}", phase, reason));
        var tag = phase switch
        {
            PurchasePhase.BeforeReq => "before_req",
            PurchasePhase.Native => "native",
            _ => null,
        };
        if (tag is null)
            return;
        SDKManager.Instance.LogEvent("purchase_failed_" + tag + "_" + reason, SDKManager.AllChannels);
        GameLauncher.GmLogEventManager?.Record("purchase_failed", tag + "_" + reason);
    }

    /// <summary>An integer member, given as a number or a decimal text; absent reads as 0.</summary>
    private static int ReadInt(JsonObject json, string name) =>
        json[name] is JsonValue value && value.TryGetValue<int>(out var number) ? number : StringUtls.TryParseInt(SDKListener.Text(json, name));
}
