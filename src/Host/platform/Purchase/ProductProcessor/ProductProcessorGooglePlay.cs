using System.Text.Json.Nodes;
using SDK.BaseCore;
using Utils.JsonUtils;

namespace SDK.Purchase.ProductProcessor;

/// <summary>Hands {"skuId", "selfOrderId"} to the native layer's Google Play billing.</summary>
public class ProductProcessorGooglePlay : ProductProcessor
{
    public override bool DoBuy(string orderId, PurchaseItemInfo itemInfo)
    {
        try
        {
            PurchaseUtils.SetCacheItemId(itemInfo.ID);
            var payment = new JsonObject { ["skuId"] = itemInfo.IAP, ["selfOrderId"] = orderId };
            SDKManager.Instance.SDKPay(JsonHelper.ToJson(payment));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}
