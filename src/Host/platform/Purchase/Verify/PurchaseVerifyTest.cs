namespace SDK.Purchase.Verify;

/// <summary>A relay that relays nothing.</summary>
public class PurchaseVerifyTest : PurchaseVerify
{
    public PurchaseVerifyTest(VerifyCallBack callBack) : base(callBack)
    {
    }
}
