using SDK.BaseCore;
using Utils.JsonUtils;

namespace SDK.Purchase;

/// <summary>
/// The bill step: keeps the item while the scripts ask the game server for an order id. It takes one reply: a
/// second reply would start a second store purchase, so it is refused.
/// </summary>
public class RequestBillProcessor
{
    public const string NoBillWaitingWarning = "Bill reply ignored: no bill step waits for it";

    private readonly PurchaseItemInfo _itemInfo;
    private readonly Action<RequestBillResult> _callBack;
    private bool replied;

    public RequestBillProcessor(PurchaseItemInfo itemInfo, Action<RequestBillResult> callBack)
    {
        _itemInfo = itemInfo;
        _callBack = callBack;
    }

    public bool IsWaiting => !replied;

    /// <summary>The game server's reply; its "selfOrderId" is the order id. Text that is not JSON throws and changes nothing.</summary>
    public void OnRequestBillCalBack(string? jsonData)
    {
        var reply = JsonHelper.FromJsonOrNone(jsonData);
        if (replied)
        {
            Log.Warning(NoBillWaitingWarning);
            return;
        }
        replied = true;
        var orderId = reply is null ? null : SDKListener.Text(reply, "selfOrderId");
        _callBack(new RequestBillResult { Success = true, ItemInfo = _itemInfo, OrderID = orderId });
    }
}
