using Engine;

namespace SDK.BaseCore;

/// <summary>
/// The scripts' door to the platform services, each function a thin mapping onto <see cref="SDKManager"/> or a
/// sign-in provider. Script functions arrive as callbacks and script tables as text-to-text maps. Main thread only.
/// </summary>
public static class SDKLuaHelper
{
    public static string GetVersionCode() => SDKManager.Instance.GetVersionCode();

    public static string GetVersionName() => SDKManager.Instance.GetVersionName();

    public static void SetGameUid(string id) => SDKManager.Instance.SetGameUid(id);

    public static void SetAppsFlyerCustomerUserId(string id) => SDKManager.Instance.SetAppsFlyerCustomerUserId(id);

    public static void SetFirebaseUid(string uid) => SDKManager.Instance.SetFirebaseUid(uid);

    public static string GetAppsFlyerId() => SDKManager.Instance.GetAppsFlyerId();

    public static string GetGAID() => SDKManager.Instance.GetGAID();

    public static string GetIDFA() => SDKManager.Instance.GetIDFA();

    public static string GetCountry() => SDKManager.Instance.GetCountry();

    public static string GetCountryCode() => SDKManager.Instance.GetCountryCode();

    /// <summary>The id reaches the scripts through the callback only; a failure is logged.</summary>
    public static void GetFirebaseId(Action<string>? onGetFireBaseId) =>
        SDKManager.Instance.GetFirebaseId(onGetFireBaseId).ContinueWith(
            request => Log.Error("[SDKLuaHelper.GetFirebaseId] failed " + request.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, TaskScheduler.Default);

    public static bool FirstOpen() => SDKManager.Instance.FirstOpen;

    public static void LogEvent(string eventName, int channel) => SDKManager.Instance.LogEvent(eventName, channel);

    public static void LogEventWithParam(string eventName, Dictionary<string, string>? param, int channel) =>
        SDKManager.Instance.LogEventWithParam(eventName, param, channel);

    public static void LogCustomPurchase(string cost, int channel) => SDKManager.Instance.LogCustomPurchase(cost, channel);

    public static void LogPurchase(string cost, string itemId, int channel) => SDKManager.Instance.LogPurchase(cost, itemId, channel);

    /// <summary>Google sign-in; the callback gets the user id and the id token.</summary>
    public static void LoginGoogleEmail(Action<string, string>? onLoginSuccess) => SDKManager.Instance.LoginGoogleEmail(onLoginSuccess);

    /// <summary>Play Games sign-in; the callback gets the player id and the server auth code.</summary>
    public static void LoginGooglePlay(Action<string, string>? onLoginSuccess) => SDKManager.Instance.LoginGooglePlay(onLoginSuccess);

    /// <summary>Sign in with Apple; the callback gets whether it worked, the user id and the identity token.</summary>
    public static void LoginAppleId(Action<bool, string, string>? callback) => SDKManager.Instance.LoginAppleId(callback);

    public static void LoginGameCenter(Action<string>? callback) => SDKManager.Instance.LoginGameCenter(callback);

    /// <summary>The native layer's answer to the query <paramref name="funcName"/>; "" while no SDK runs.</summary>
    public static string GetDataFromNative(string funcName, string data) => SDKManager.Instance.GetDataFromNative(funcName, data);

    public static void SendDataToNative(string funcName, string data) => SDKManager.Instance.SendDataToNative(funcName, data);

    /// <summary>Asks the native layer to end the app, after half a second of game time.</summary>
    public static void QuitGame() => SDKManager.Instance.QuitGame();

    public static void OnOpenCameraPhoto(long uuid, int photoType, int uploadPhotoType) =>
        SDKManager.Instance.OnOpenCameraPhoto(uuid, photoType, uploadPhotoType);

    public static void CancelAllNotifications() => SDKManager.Instance.CancelAllNotifications();

    /// <summary>A local notification <paramref name="time"/> milliseconds from now.</summary>
    public static void SendNotification(int id, string title, string content, long time) =>
        SDKManager.Instance.SendNotification(id, title, content, time);

    public static void GetFCMToken(Action<string> action) => SDKManager.Instance.GetFCMToken(action);

    /// <summary>2 through mobile data, 1 through a local network, 0 when the network is not reachable.</summary>
    public static int GetNetworkStatus() => Application.internetReachability switch
    {
        NetworkReachability.ReachableViaCarrierDataNetwork => 2,
        NetworkReachability.ReachableViaLocalAreaNetwork => 1,
        _ => 0,
    };

    public static void OpenIOSReview()
    {
    }

    public static void SetScreenBrightness(float value) => SDKManager.Instance.SetScreenBrightness(value);

    public static void SetNonGdprUser() => SDKManager.Instance.SetNonGdprUser();

    public static void SetConsentData(bool hasConsentForDataUsage, bool hasConsentForAdsPersonalization) =>
        SDKManager.Instance.SetConsentData(hasConsentForDataUsage, hasConsentForAdsPersonalization);

    public static void FireBaseSetConsentMode(Dictionary<string, string>? data) => SDKManager.Instance.FireBaseSetConsentMode(data);
}
