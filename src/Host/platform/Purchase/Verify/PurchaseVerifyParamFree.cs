namespace SDK.Purchase.Verify;

/// <summary>The param of a free item; the flow tests for it, though nothing creates one.</summary>
public class PurchaseVerifyParamFree : PurchaseVerifyParam
{
    public string OrderID;
    public PurchaseItemInfo ItemInfo;

    public PurchaseVerifyParamFree(string orderId, PurchaseItemInfo itemInfo) : base(false, false)
    {
        OrderID = orderId;
        ItemInfo = itemInfo;
    }
}
