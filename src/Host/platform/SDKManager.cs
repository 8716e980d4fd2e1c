using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Utils;
using Utils.JsonUtils;

namespace SDK.BaseCore;

/// <summary>
/// The host's one entry to the native SDK layer. It owns one platform implementation, chosen at start: the base in
/// the editor and on unknown platforms, <see cref="SDKForAndroid"/> on Android, <see cref="SDKForIOS"/> on iOS.
/// Answers of the native side arrive as callbacks through <see cref="SDKListener"/>. Main thread only.
/// </summary>
public partial class SDKManager : Singleton<SDKManager>
{
    public const int AllChannels = (int)(LogEventChannel.Facebook | LogEventChannel.Firebase | LogEventChannel.AppsFlyer);

    private const string EditorCountryCode = "US";
    private const float QuitDelaySeconds = 0.5f;
    private const string StartLoadingEvent = "Start_Loading";
    private const string CallLuaUtils = "CSCallLuaUtils";
    private const string UploadScripts = "ZiruZavuzazuCSCallLua";

    /// <summary>The native layer reported this run as the app's first open.</summary>
    public bool _isFirstOpen;

    private SDKBase? _sdkBase;

    /// <summary>The pending Game Center sign-in continuation; the callback invokes and clears it.</summary>
    public Action<string?>? gameCenterAutoCallback;

    private bool _isCallingNativeSDK;

    /// <summary>Set once the outside services have been started.</summary>
    public bool _initEnd;

    public bool FirstOpen
    {
        get => _isFirstOpen;
        set => _isFirstOpen = value;
    }

    /// <summary>The platform implementation; absent until <see cref="InitSDKInstance"/>.</summary>
    public SDKBase? SdkBase => _sdkBase;

    /// <summary>Set while a purchase or photo upload waits for its native callback.</summary>
    public bool IsCallingNativeSDK => _isCallingNativeSDK;

    /// <summary>Chooses the implementation, registers the listener, starts the SDK and asks whether this is the first open.</summary>
    public void InitSDKInstance()
    {
        try
        {
            _sdkBase = CreateImplementation();
            _sdkBase.AddListener();
            _sdkBase.Init();
            _isFirstOpen = _sdkBase.GetDataFromNative("PM_getIsFirstOpen", "") == "true";
        }
        catch (Exception e)
        {
            Log.Error("[SDKManager.InitSDKInstance] init failed " + e.Message);
        }
    }

    public int GetPlatform() => PlatformUtils.IsEditor() ? (int)PlatformID.Google : _sdkBase?.GetPlatformId() ?? 0;

    public void SetGameUid(string id) => _sdkBase?.SetGameUid(id);

    public void SendDataToNative(string funcName, string data) => _sdkBase?.SendDataToNative(funcName, data);

    public string GetDataFromNative(string funcName, string data) => _sdkBase?.GetDataFromNative(funcName, data) ?? "";

    public void InitPurchase() => _sdkBase?.InitPurchase();

    public void SDKPay(string data)
    {
        _isCallingNativeSDK = true;
        _sdkBase?.Pay(data);
    }

    public void QueryPurchaseOrder() => _sdkBase?.QueryPurchaseOrder();

    public string GetPurchaseCurrencyCode(string productId) => _sdkBase?.GetPurchaseCurrencyCode(productId) ?? "";

    public string GetPurchaseLocalPrice(string productId) => _sdkBase?.GetPurchaseLocalPrice(productId) ?? "";

    public void ConsumeCallback(string orderId, int state) => _sdkBase?.ConsumeCallback(orderId, state);

    public void CancelAllNotifications() => _sdkBase?.CancelAllNotifications();

    public void SendNotification(int id, string title, string content, long time) => _sdkBase?.SendNotification(id, title, content, time);

    public void GetFCMToken(Action<string> action) => _sdkBase?.GetFCMToken(action);

    public void CallNativeSDKStart() => _isCallingNativeSDK = true;

    public void CallNativeSDKOver() => _isCallingNativeSDK = false;

    public string GetVersionCode()
    {
        var code = GetDataFromNative("PM_getVersionCode", "");
        return string.IsNullOrEmpty(code) ? "1" : code;
    }

    public string GetVersionName() => Application.version;

    /// <summary>The version with its third number made 1 (2.7.15 gives 2.7.1); a two-part version stays as it is.</summary>
    public string GetVersionNameSemantic() => SemanticVersionOf(GetVersionName());

    /// <summary>The configuration folder's version of an app version: its third number made 1.</summary>
    public static string SemanticVersionOf(string version) => ThirdVersionNumber().Replace(version, "$1.1");

    public string GetCountry() => PlatformUtils.IsEditor() ? EditorCountryCode : _sdkBase?.GetCountry() ?? "";

    public string GetCountryCode() => PlatformUtils.IsEditor() ? EditorCountryCode : _sdkBase?.GetCountryCode() ?? "";

    public string GetGAID()
    {
        if (PlatformUtils.IsEditor() || !PlatformUtils.IsAndroidPlatform())
            return "";
        return _sdkBase is SDKForAndroid android ? android.GetGAID() : "";
    }

    public string GetIDFA()
    {
        if (PlatformUtils.IsEditor() || !PlatformUtils.IsIOSPlatform())
            return "";
        return GetDataFromNative("PM_getIDFA", "");
    }

    /// <summary>Asks the native layer, half a second of game time from now, to end the app.</summary>
    public void QuitGame() => TimerManager.Instance.AddOneShotTask(QuitDelaySeconds, () => SendDataToNative("PM_QuitGame", ""));

    /// <summary>Asks the native layer to take or pick a photo and upload it; it answers with "UploadImageCallBack".</summary>
    public void OnOpenCameraPhoto(long uuid, int photoType, int uploadPhotoType)
    {
        _isCallingNativeSDK = true;
        try
        {
            var request = new JsonObject
            {
                ["uid"] = uuid.ToString(CultureInfo.InvariantCulture),
                ["code"] = photoType,
                ["funType"] = uploadPhotoType,
            };
            SendDataToNative("PM_OnUploadPhoto", JsonHelper.ToJson(request));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    public void SetScreenBrightness(float value) => SendDataToNative("PM_SetScreenBrightness", string.Format(CultureInfo.InvariantCulture, "{0}", value));

    /// <summary>The native layer has started: its platform id arrives, the stored player is passed on, loading begins.</summary>
    public void OnSDKInit(string data)
    {
        var init = JsonHelper.FromJson(data);
        _sdkBase?.SetPlatformId(SDKListener.Text(init, "platform"));
        var uid = StorageUtils.GetString(GameDefines.SettingKeys.LOGIN_UID, "");
        if (!string.IsNullOrEmpty(uid))
        {
            _sdkBase?.SetGameUid(uid);
            SetAppsFlyerCustomerUserId(uid);
        }
        LogEvent(StartLoadingEvent, AllChannels);
        GameLauncher.GmLogEventManager?.Record(StartLoadingEvent, "");
    }

    public void OnSetFromCountry(string? country, string? language, string? countryCode) =>
        _sdkBase?.SetFromCountry(country, language, countryCode);

    /// <summary>Keeps the advertising id and hands it to the scripts; only the Android implementation has one.</summary>
    public void OnSetGAID(string? gaid)
    {
        if (!PlatformUtils.IsAndroidPlatform() || _sdkBase is not SDKForAndroid android)
            return;
        android.SetGAID(gaid ?? "");
        LuaModule.CallLuaFunc(CallLuaUtils, "OnSetGAID", gaid);
    }

    public void OnGameCenterAuth(string? playerId, string? playerName)
    {
        var callback = gameCenterAutoCallback;
        gameCenterAutoCallback = null;
        callback?.Invoke(playerId);
    }

    public void OnSDKPurchase(string data)
    {
        _isCallingNativeSDK = false;
        SDK.Purchase.IAPManager.Instance.OnSDKBuyEnd(data);
    }

    public void OnQuerySKUFail(string reason) => GameLauncher.GmLogEventManager?.Record("query_sku_failed", reason);

    public void BeginUploadImgToServer(string filePath) => LuaModule.CallLuaFunc(UploadScripts, "BeginUploadImgToServer", filePath);

    public void FailedUploadImgToServer() => LuaModule.CallLuaFunc(UploadScripts, "FailedUploadImgToServer");

    private static SDKBase CreateImplementation()
    {
        if (PlatformUtils.IsEditor())
            return new SDKBase();
        if (PlatformUtils.IsAndroidPlatform())
            return new SDKForAndroid();
        return PlatformUtils.IsIOSPlatform() ? new SDKForIOS() : new SDKBase();
    }

    [GeneratedRegex(@"(\d+\.\d+)\.\d+")]
    private static partial Regex ThirdVersionNumber();
}
