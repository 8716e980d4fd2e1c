using System.Text.Json.Nodes;
using SDK.BaseCore;
using Utils.JsonUtils;

namespace SDK.Purchase;

/// <summary>The item the scripts want to buy, from their JSON text; texts are empty unless the JSON gives them.</summary>
public class PurchaseItemInfo
{
    /// <summary>The game's own item id ("id").</summary>
    public string ID = "";

    /// <summary>"product_id"; kept, not read by the host.</summary>
    public string ProductID = "";

    /// <summary>The store's product id to pay for ("IAPForPay").</summary>
    public string IAP = "";

    private bool isFree;

    public bool IsFree => isFree;

    /// <summary>The item of a JSON text; an empty text or "null" gives the defaults, text that is not JSON throws.</summary>
    public static PurchaseItemInfo FromJson(string? jsonData)
    {
        var item = new PurchaseItemInfo();
        if (JsonHelper.FromJsonOrNone(jsonData) is not { } json)
            return item;
        item.ID = SDKListener.Text(json, "id") ?? item.ID;
        item.ProductID = SDKListener.Text(json, "product_id") ?? item.ProductID;
        item.IAP = SDKListener.Text(json, "IAPForPay") ?? item.IAP;
        item.isFree = json.ContainsKey("isFree") && ReadBool(json["isFree"]);
        return item;
    }

    private static bool ReadBool(JsonNode? node) => node switch
    {
        JsonValue value when value.TryGetValue<bool>(out var flag) => flag,
        JsonValue value when value.TryGetValue<string>(out var text) => bool.TryParse(text, out var parsed) ? parsed : text == "1",
        JsonValue value when value.TryGetValue<double>(out var number) => number != 0,
        _ => false,
    };
}
