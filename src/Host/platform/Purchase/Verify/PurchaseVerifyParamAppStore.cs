namespace SDK.Purchase.Verify;

public class PurchaseVerifyParamAppStore : PurchaseVerifyParam
{
    public NativeBuyResult.NativeBuyResult Result;

    public PurchaseVerifyParamAppStore(NativeBuyResult.NativeBuyResult result) : base(true, false) => Result = result;
}
