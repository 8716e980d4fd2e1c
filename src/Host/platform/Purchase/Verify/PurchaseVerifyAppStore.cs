using SDK.Purchase.NativeBuyResult;

namespace SDK.Purchase.Verify;

public class PurchaseVerifyAppStore : PurchaseVerify
{
    public PurchaseVerifyAppStore(VerifyCallBack callBack) : base(callBack)
    {
    }

    public override void Verify(PurchaseVerifyParam? param)
    {
        if (param is not PurchaseVerifyParamAppStore { Result: NativeBuyResultAppStore result })
            return;
        RelayToScripts(result.OrderID, "Pay_iOSReq", ("transactionId", result.OrderID));
    }
}
