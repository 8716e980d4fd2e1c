namespace SDK.Purchase.ProductProcessor;

/// <summary>Asks no store: a free item ends the host's part of the purchase at its bill step.</summary>
public class ProductProcessorFree : ProductProcessor
{
    public override bool DoBuy(string orderId, PurchaseItemInfo itemInfo) => false;
}
