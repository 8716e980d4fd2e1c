namespace SDK.Purchase.ProductProcessor;

/// <summary>Starts the store purchase of one item.</summary>
public abstract class ProductProcessor
{
    /// <summary>True when the store was asked.</summary>
    public abstract bool DoBuy(string orderId, PurchaseItemInfo itemInfo);

    public bool Buy(string orderId, PurchaseItemInfo itemInfo) => DoBuy(orderId, itemInfo);
}
