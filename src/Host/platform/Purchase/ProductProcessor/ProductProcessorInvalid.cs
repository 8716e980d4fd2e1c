namespace SDK.Purchase.ProductProcessor;

/// <summary>The processor of a platform without a store.</summary>
public class ProductProcessorInvalid : ProductProcessor
{
    public override bool DoBuy(string orderId, PurchaseItemInfo itemInfo)
    {
        Log.Error("PlatformInvalid can't buy");
        return false;
    }
}
