using SDK.Purchase.NativeBuyResult;

namespace SDK.Purchase.Verify;

public class PurchaseVerifyGooglePlay : PurchaseVerify
{
    public PurchaseVerifyGooglePlay(VerifyCallBack callBack) : base(callBack)
    {
    }

    public override void Verify(PurchaseVerifyParam? param)
    {
        if (param is not PurchaseVerifyParamGooglePlay { Result: NativeBuyResultGooglePlay result })
            return;
        RelayToScripts(result.OrderID, "PayGoogleReq",
            ("signData", result.SignData),
            ("signature", result.Signature),
            ("pay_closingCurrency", PurchaseUtils.GetCurrencyCode(result.ProductId)),
            ("pay_PriceOfClosingCurrency", PurchaseUtils.GetLocalPrice(result.ProductId)));
    }
}
