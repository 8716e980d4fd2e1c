namespace SDK.Purchase.Verify;

/// <summary>A relay that relays nothing.</summary>
public class PurchaseVerifyItem : PurchaseVerify
{
    public PurchaseVerifyItem(VerifyCallBack callBack) : base(callBack)
    {
    }
}
