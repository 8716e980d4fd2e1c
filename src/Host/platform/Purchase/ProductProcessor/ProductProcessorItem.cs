namespace SDK.Purchase.ProductProcessor;

/// <summary>Asks no store: an item bought with items is the game server's business.</summary>
public class ProductProcessorItem : ProductProcessor
{
    public override bool DoBuy(string orderId, PurchaseItemInfo itemInfo) => false;
}
