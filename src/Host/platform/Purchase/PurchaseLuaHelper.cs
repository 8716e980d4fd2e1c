using Utils;

namespace SDK.Purchase;

/// <summary>The scripts' facade for prices and purchases. Main thread only.</summary>
public static class PurchaseLuaHelper
{
    public static bool IsSandBoxPurchase => false;

    public static void QueryPurchaseOrder() => PurchaseUtils.QueryPurchaseOrder();

    public static void StartPreBuy(string? jsonData) => IAPManager.Instance.StartPreBuy(PurchaseItemInfo.FromJson(jsonData));

    public static void OnRequestBillCalBack(string? jsonData) => IAPManager.Instance.OnRequestBillCalBack(jsonData);

    public static string GetPriceText(string dollar, string productId) => PurchaseUtils.GetPriceText(dollar, productId, true);

    public static string GetPriceTextWithOutCurrencyCode(string dollar, string productID) => PurchaseUtils.GetPriceText(dollar, productID, false);

    public static string GetPriceValueText(string dollar, string productId) => PurchaseUtils.GetPriceValueText(dollar, productId);

    public static string GetCurrencyCode(string productID) => PurchaseUtils.GetCurrencyCode(productID);

    public static string GetPriceSymbol() => StorageUtils.GetString(GameDefines.SettingKeys.VeyPriceSymbol, PurchaseUtils.DefaultSymbol);

    public static bool GetPriceSymbolBack() => StorageUtils.GetBool(GameDefines.SettingKeys.VeyPriceSymbolBack);

    public static void OnVerifyRequestEnd(string? jsonData) => IAPManager.Instance.OnVerifyRequestEnd(jsonData);
}
