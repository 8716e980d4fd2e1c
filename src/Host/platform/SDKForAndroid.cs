using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Native;
using Utils;

namespace SDK.BaseCore;

/// <summary>
/// The Android implementation: every operation is a call of a named method of the app's activity, local
/// notifications go through the device's notification service and the push token through push messaging.
/// Without an activity the calls are skipped and queries answer empty texts.
/// </summary>
public class SDKForAndroid : SDKBase
{
    public const string __NOTIFICATION_CHANNEL__ = "VEY_Android_Notification";

    private const string ChannelName = "BrinefallNotification";
    private const int HighImportance = 4;
    private const string CurrencyCodeKey = "vey_currency_code";
    private const string FireTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly JavaScriptEncoder intentEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly INativeActivity? _jo = NativePlatform.currentActivity;
    private string? _gaid;
    private readonly Dictionary<int, int> pushIdDic = new();

    public override void AddListener() => Call("SDKAddListener", new AndroidSDKListener());

    public override void Init()
    {
        Log.Debug("SDKForAndorid Init");
        Call("SDKInit");
        InitNotificationChannel();
    }

    public override void SetGameUid(string gameUid) => Call("SetGameUid", gameUid);

    public override void SendDataToNative(string funcName, string data) => Call("SDKSendDataToNative", funcName, data);

    public override string GetDataFromNative(string funcName, string data) => Query("SDKGetDataFromNative", funcName, data);

    public override void InitPurchase()
    {
        Log.Debug("SDKForAndorid InitPurchase");
        Call("InitGooglePay");
    }

    public override void Pay(string data)
    {
        if (_platformId != 0)
            Call("SDKPay", data);
    }

    public override void QueryPurchaseOrder() => Call("QueryPurchaseOrder");

    public override void ConsumeCallback(string orderId, int state) => Call("ConsumeCallback", orderId, state);

    public override string GetPurchaseCurrencyCode(string productId) => StorageUtils.GetString(CurrencyCodeKey, "");

    public override string GetPurchaseLocalPrice(string productId) => string.IsNullOrEmpty(productId) ? "0" : "";

    public override void CancelAllNotifications() => LocalNotifications.CancelAllNotifications();

    public override void SendNotification(int id, string title, string content, long time)
    {
        var known = pushIdDic.TryGetValue(id, out var pushId);
        var status = LocalNotifications.CheckScheduledNotificationStatus(pushId);
        Debug.LogError($"SendNotification id: {id}, push id: {pushId}, status: {(int)status}");
        var fireTime = Time.wallClock.GetLocalNow().AddMilliseconds(time);
        var notification = BuildNotification(title, content, fireTime);
        if (!known || status is not (LocalNotifications.Status.Scheduled or LocalNotifications.Status.Delivered))
        {
            pushIdDic[id] = LocalNotifications.ScheduleNotification(notification, __NOTIFICATION_CHANNEL__);
            Debug.LogError($"SendNotification scheduled id: {id}, title: {title}, content: {content}, fire time: {fireTime.ToString(FireTimeFormat)}");
            return;
        }
        LocalNotifications.UpdateScheduledNotification(pushId, notification, __NOTIFICATION_CHANNEL__);
        Debug.LogError($"SendNotification updated id: {id}, title: {title}, content: {content}, fire time: {fireTime.ToString(FireTimeFormat)}");
    }

    public override void SendImmediateNotification(string title, string content) =>
        LocalNotifications.ScheduleNotification(BuildNotification(title, content, Time.wallClock.GetLocalNow()), __NOTIFICATION_CHANNEL__);

    public override void GetFCMToken(Action<string> action)
    {
        try
        {
            PushMessaging.GetTokenAsync().ContinueWith(request =>
            {
                if (request.IsCompletedSuccessfully)
                    TimerManager.Instance.AddOneShotTask(0f, () => OnFCMToken(request.Result, action));
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
        }
    }

    public void SetGAID(string gaid) => _gaid = gaid;

    public string GetGAID() => _gaid ?? "";

    /// <summary>Starts the app's notifications afresh on its one channel.</summary>
    public void InitNotificationChannel()
    {
        LocalNotifications.CancelAllNotifications();
        LocalNotifications.DeleteChannel(__NOTIFICATION_CHANNEL__);
        LocalNotifications.RegisterChannel(new LocalNotifications.Channel(__NOTIFICATION_CHANNEL__, ChannelName, ChannelName, HighImportance));
    }

    /// <summary>
    /// The notification with its intent data: the title as the "type" of {"launch_source":"notification", "type":...},
    /// escaped so that a quote in the title keeps the text valid JSON.
    /// </summary>
    private static LocalNotifications.Notification BuildNotification(string title, string content, DateTimeOffset fireTime)
    {
        var intent = "{\"launch_source\":\"notification\", \"type\":\"" + JsonEncodedText.Encode(title, intentEncoder).Value + "\"}";
        return new LocalNotifications.Notification(title, content, fireTime, intent);
    }

    private static void OnFCMToken(string token, Action<string> action)
    {
        Log.Info("================ receive fcm token: " + token);
        action(token);
    }

    private void Call(string methodName, params object[] args)
    {
        if (_jo is null)
            return;
        try
        {
            _jo.Call(methodName, args);
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    private string Query(string methodName, params object[] args)
    {
        if (_jo is null)
            return "";
        try
        {
            return _jo.CallString(methodName, args) ?? "";
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
            return "";
        }
    }
}
