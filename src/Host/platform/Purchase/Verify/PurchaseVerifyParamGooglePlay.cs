namespace SDK.Purchase.Verify;

public class PurchaseVerifyParamGooglePlay : PurchaseVerifyParam
{
    public NativeBuyResult.NativeBuyResult Result;

    public PurchaseVerifyParamGooglePlay(NativeBuyResult.NativeBuyResult result) : base(true, false) => Result = result;
}
