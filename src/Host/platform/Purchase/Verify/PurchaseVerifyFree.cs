namespace SDK.Purchase.Verify;

/// <summary>A relay that relays nothing.</summary>
public class PurchaseVerifyFree : PurchaseVerify
{
    public PurchaseVerifyFree(VerifyCallBack callBack) : base(callBack)
    {
    }
}
