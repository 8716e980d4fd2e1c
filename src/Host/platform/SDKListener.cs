using System.Text.Json.Nodes;
using SDK.Purchase;
using Utils.JsonUtils;

namespace SDK.BaseCore;

/// <summary>
/// Dispatches the native layer's callbacks by name, on the main thread. Names are compared exactly; any other name
/// is ignored. A payload that is not a JSON object throws, which ends that one callback.
/// </summary>
public class SDKListener
{
    public void SendDataToGame(string funcName, string data)
    {
        var sdk = SDKManager.Instance;
        switch (funcName)
        {
            case "OnSDKInit":
                sdk.OnSDKInit(data);
                break;
            case "setFromCountry":
                OnSetFromCountry(JsonHelper.FromJson(data));
                break;
            case "setGaid":
                sdk.OnSetGAID(Text(JsonHelper.FromJson(data), "1"));
                break;
            case "OnGameCenterAuth":
                var auth = JsonHelper.FromJson(data);
                sdk.OnGameCenterAuth(Text(auth, "playId"), Text(auth, "playerName"));
                break;
            case "UploadImageCallBack":
                OnUploadImage(JsonHelper.FromJson(data));
                break;
            case "SetPriceList":
                PurchaseUtils.SetSkuInfoFromNative(Text(JsonHelper.FromJson(data), "data"));
                break;
            case "OnSDKPurchase":
                sdk.OnSDKPurchase(data);
                break;
            case "onQuerySKUFail":
                sdk.OnQuerySKUFail(data);
                break;
        }
    }

    public string? GetDataFromGame(string funcName, string data) => null;

    /// <summary>A member's text form; null when it is absent.</summary>
    public static string? Text(JsonObject json, string name) => json[name] switch
    {
        null => null,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        var node => node.ToJsonString(),
    };

    private static void OnSetFromCountry(JsonObject country)
    {
        var (name, language, code) = (Text(country, "1"), Text(country, "2"), Text(country, "3"));
        Log.Info("setFromCountry " + name + ", " + language + " " + code);
        SDKManager.Instance.OnSetFromCountry(name, language, code);
    }

    /// <summary>An empty path means the upload failed; member "2" (a code) is not used.</summary>
    private static void OnUploadImage(JsonObject upload)
    {
        var sdk = SDKManager.Instance;
        sdk.CallNativeSDKOver();
        var path = Text(upload, "1");
        if (string.IsNullOrEmpty(path))
        {
            sdk.FailedUploadImgToServer();
            return;
        }
        Engine.Debug.LogError("BeginUploadImgToServer " + path);
        sdk.BeginUploadImgToServer(path);
    }
}
