namespace SDK.Purchase.Verify;

/// <summary>A relay that relays nothing.</summary>
public class PurchaseVerifyInvalid : PurchaseVerify
{
    public PurchaseVerifyInvalid(VerifyCallBack callBack) : base(callBack)
    {
    }
}
