using Engine.Services;

namespace SDK.BaseCore;

/// <summary>The analytics fan-out: one event to Facebook, AppsFlyer and Firebase in this order, as the channel bits ask.</summary>
public partial class SDKManager
{
    private const string Currency = "USD";
    private const string CustomPurchaseEvent = "purchase_success";
    private const string RevenueParameter = "revenue";

    private Dictionary<string, string>? _appsFlyerEmptyData;
    private readonly Dictionary<string, object> _paramFaceBook = new();
    private readonly List<FirebaseAnalytics.Parameter> _paraFirebase = new();

    /// <summary>The one map sent with every AppsFlyer event that has no parameters of its own; cleared before each use.</summary>
    public Dictionary<string, string> appsFlyerEmptyData => _appsFlyerEmptyData ??= new Dictionary<string, string>();

    /// <summary>True in the editor and in private-network or debug builds: no analytics are sent.</summary>
    public bool DontNeedLogEvent() => PlatformUtils.IsEditor() || GameLauncher.isNetPrivate || GameLauncher.isDebug;

    public void LogEvent(string eventName, int channel)
    {
        if (DontNeedLogEvent())
            return;
        var channels = (LogEventChannel)channel;
        if (channels.HasFlag(LogEventChannel.Facebook))
            LogFacebookEvent(eventName);
        if (channels.HasFlag(LogEventChannel.AppsFlyer))
            LogAppsFlyerEvent(eventName);
        if (channels.HasFlag(LogEventChannel.Firebase))
            LogFirebaseEvent(eventName);
    }

    /// <summary>An event with parameters; each service logs it under <paramref name="eventName"/> with the same pairs.</summary>
    public void LogEventWithParam(string eventName, Dictionary<string, string>? param, int channel)
    {
        if (DontNeedLogEvent())
            return;
        param ??= new Dictionary<string, string>();
        var channels = (LogEventChannel)channel;
        if (channels.HasFlag(LogEventChannel.Facebook))
        {
            _paramFaceBook.Clear();
            foreach (var (key, value) in param)
                _paramFaceBook[key] = value;
            LogFacebookEvent(eventName, null, _paramFaceBook);
        }
        if (channels.HasFlag(LogEventChannel.AppsFlyer))
            LogAppsFlyerEvent(eventName, param);
        if (channels.HasFlag(LogEventChannel.Firebase) && _isFirebaseInit)
        {
            _paraFirebase.Clear();
            foreach (var (key, value) in param)
                _paraFirebase.Add(new FirebaseAnalytics.Parameter(key, value));
            LogFirebaseEvent(eventName, _paraFirebase.ToArray());
        }
    }

    public void LogCustomPurchase(string cost, int channel)
    {
        if (DontNeedLogEvent())
            return;
        var channels = (LogEventChannel)channel;
        if (channels.HasFlag(LogEventChannel.Facebook))
            LogFacebookEvent(CustomPurchaseEvent, EngineExtension.ToSingle(cost));
        if (channels.HasFlag(LogEventChannel.AppsFlyer))
            LogAppsFlyerEvent(CustomPurchaseEvent, new Dictionary<string, string> { [RevenueParameter] = cost });
        if (channels.HasFlag(LogEventChannel.Firebase))
            LogFirebaseEvent(CustomPurchaseEvent, RevenueParameter, cost);
    }

    public void LogPurchase(string cost, string itemId, int channel)
    {
        if (DontNeedLogEvent())
            return;
        var channels = (LogEventChannel)channel;
        if (channels.HasFlag(LogEventChannel.Facebook))
            LogFacebookPurchase(cost, itemId);
        if (channels.HasFlag(LogEventChannel.AppsFlyer))
            LogAppsFlyerPurchase(cost, itemId);
        if (channels.HasFlag(LogEventChannel.Firebase))
            LogFirebasePurchase(cost);
    }

    public void LogFacebookEvent(string eventName, float? value = null, Dictionary<string, object>? parameters = null)
    {
        if (FB.IsInitialized)
            FB.LogAppEvent(eventName, value, parameters);
    }

    /// <summary>A purchase of <paramref name="cost"/> US dollars; the item is not sent.</summary>
    public void LogFacebookPurchase(string cost, string itemId)
    {
        if (FB.IsInitialized)
            FB.LogPurchase(EngineExtension.ToSingle(cost), Currency);
    }

    public void LogFirebaseEvent(string eventName)
    {
        if (!_isFirebaseInit)
            return;
        try
        {
            FirebaseAnalytics.LogEvent(eventName);
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
        }
    }

    public void LogFirebaseEvent(string eventName, string parameterName, string parameterValue)
    {
        if (_isFirebaseInit)
            FirebaseAnalytics.LogEvent(eventName, parameterName, parameterValue);
    }

    public void LogFirebaseEvent(string eventName, params FirebaseAnalytics.Parameter[] parameters)
    {
        if (_isFirebaseInit)
            FirebaseAnalytics.LogEvent(eventName, parameters);
    }

    public void LogFirebasePurchase(string cost) =>
        LogFirebaseEvent(FirebaseAnalytics.EventPurchase, new FirebaseAnalytics.Parameter(RevenueParameter, cost), new FirebaseAnalytics.Parameter("currency", Currency));

    public void LogAppsFlyerEvent(string eventName, Dictionary<string, string> dictData) => AppsFlyer.sendEvent(eventName, dictData);

    public void LogAppsFlyerEvent(string eventName)
    {
        appsFlyerEmptyData.Clear();
        AppsFlyer.sendEvent(eventName, appsFlyerEmptyData);
    }

    public void LogAppsFlyerEventWithParam(string eventName, Dictionary<string, string> dictData) => LogAppsFlyerEvent(eventName, dictData);

    public void LogAppsFlyerPurchase(string cost, string itemId)
    {
        var data = appsFlyerEmptyData;
        data.Clear();
        data["af_revenue"] = cost;
        data["af_currency"] = Currency;
        data["af_content_id"] = itemId;
        AppsFlyer.sendEvent("af_purchase", data);
    }
}
