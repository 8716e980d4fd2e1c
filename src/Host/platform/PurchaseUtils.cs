namespace SDK.Purchase;

/// <summary>The store's price list and currency.</summary>
// Stand-in until purchases and the price list: the native price list is not yet read.
public static class PurchaseUtils
{
    public static void SetSkuInfoFromNative(string? data)
    {
    }
}
