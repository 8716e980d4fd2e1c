namespace SDK.Purchase;

/// <summary>The outcome of a bill step: the item and the game's own order id (the self order id).</summary>
public class RequestBillResult
{
    public bool Success;
    public PurchaseItemInfo? ItemInfo;
    public string? OrderID;
    public string? Message;
}
