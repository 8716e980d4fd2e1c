namespace SDK.Purchase.ProductProcessor;

/// <summary>Asks no store: the App Store purchase is not started from here.</summary>
public class ProductProcessorAppStore : ProductProcessor
{
    public override bool DoBuy(string orderId, PurchaseItemInfo itemInfo) => false;
}
