using System.Text.Json.Nodes;
using Engine;
using Engine.Services;
using SDK.BaseCore;
using Utils;
using Utils.JsonUtils;

namespace SDK.AIHelp;

/// <summary>
/// The AIHelp customer-support service: started with the app's credentials, it announces its start on the event bus,
/// keeps the player's identity and paying levels for the support staff and opens the support screens once started.
/// </summary>
public static class AIHelpManager
{
    private static string _userTags = "";
    private static volatile bool _isInit;
    private static bool _startUnreadMessageCountPolling;
    private static string _serverId = "";
    private static string _loginUid = "";
    private static string _playerName = "";
    private static string _payLevel = "";
    private static string _payMonthLevel = "";
    private static string _appVersion = "";
    private static int msgCount;

    /// <summary>Unread support messages, as the service last reported them.</summary>
    public static int MsgCount
    {
        get => Volatile.Read(ref msgCount);
        private set => Volatile.Write(ref msgCount, value);
    }

    internal static string UserTags => _userTags;

    internal static (string LoginUid, string ServerId, string PlayerName, string PayLevel, string PayMonthLevel) Identity =>
        (_loginUid, _serverId, _playerName, _payLevel, _payMonthLevel);

    public static void Init()
    {
        try
        {
            _isInit = false;
            _startUnreadMessageCountPolling = false;
            _appVersion = Application.version;
            var settings = PlatformSettings.Current;
            // The service answers on its own thread, where the launcher's module lookups are not safe: take the bus now.
            var events = GameLauncher.EventManager;
            SupportService.Start(settings.Secrets.AIHelpAppKey, settings.AIHelpDomain, settings.AIHelpAppIdAndroid);
            SupportService.SetInitHandler((isSuccess, message) => OnAIHelpInit(isSuccess, message, events));
        }
        catch (Exception e)
        {
            Log.Error("[AIHelpManager.Init] init failed " + e.Message);
        }
    }

    /// <summary>The service's answer to the start; fires SDK_AIHELP_INIT whatever the outcome.</summary>
    public static void OnAIHelpInit(bool isSuccess, string message) => OnAIHelpInit(isSuccess, message, GameLauncher.EventManager);

    public static void OnAIHelpInitCallback()
    {
        UpdateLanguage(GameLauncher.Localization.GetLanguageName());
        _loginUid = StorageUtils.GetString(GameDefines.SettingKeys.LOGIN_UID, "");
        if (string.IsNullOrEmpty(_loginUid))
            _loginUid = GameLauncher.deviceUuid;
        _serverId = StorageUtils.GetString(GameDefines.SettingKeys.SERVER_ID, "");
        _playerName = StorageUtils.GetString(GameDefines.SettingKeys.PLAYER_NAME, "");
        _payLevel = StorageUtils.GetString(GameDefines.SettingKeys.PAY_LEVEL, "");
        _payMonthLevel = StorageUtils.GetString(GameDefines.SettingKeys.PAY_MONTH_LEVEL, "");
        Log.Debug("AIHelp OnInit: " + string.Join(", ", _loginUid, _serverId, _playerName, _payLevel, _payMonthLevel));
    }

    public static void UpdateLanguage(string language)
    {
        if (_isInit)
            SupportService.UpdateLanguage(language);
    }

    public static void UpdateUserInfo(string reason)
    {
        Log.Debug("AIHelp UpdateUserInfo Begin: " + reason);
        if (!_isInit)
            return;
        _userTags = "pay" + _payLevel + "," + _serverId + ",mp" + _payMonthLevel + "k," + reason;
        var customData = JsonHelper.ToJson(new JsonObject
        {
            ["deviceId"] = GameLauncher.deviceUuid,
            ["versionCode"] = GetVersionCode(),
        });
        SupportService.UpdateUserConfig(new SupportService.UserConfig(_loginUid, _playerName, _serverId, _userTags, customData));
        Log.Debug("AIHelp UpdateUserInfo End: " + reason);
    }

    public static void Show(string entranceId)
    {
        if (!_isInit)
            return;
        Log.Debug("AIHelp Show entranceId: " + entranceId);
        SupportService.Show(entranceId);
    }

    public static bool Show(SupportService.ApiConfig apiConfig)
    {
        if (!_isInit)
            return false;
        Log.Debug("AIHelp Show ApiConfig: " + apiConfig.EntranceId + ", " + apiConfig.WelcomeMessage);
        return SupportService.Show(apiConfig);
    }

    public static void ShowSingleFAQ(string faqId)
    {
        if (!_isInit)
            return;
        Log.Debug("AIHelp ShowSingleFAQ: " + faqId);
        SupportService.ShowSingleFAQ(faqId, SupportService.MomentAfterMarkingUnhelpful);
    }

    /// <summary>Shows the page at <paramref name="url"/>, started or not.</summary>
    public static void ShowURL(string url) => SupportService.ShowUrl(url);

    public static void QueryUnreadMessage()
    {
        if (!_isInit || _startUnreadMessageCountPolling)
            return;
        _startUnreadMessageCountPolling = true;
        SupportService.StartUnreadMessagePolling(NotifyUnreadMessage);
    }

    public static void NotifyUnreadMessage(int msgCount) => MsgCount = msgCount;

    public static void SetUserTags(string? userTags) => _userTags = userTags ?? "";

    public static void SetServerId(string? serverId) => _serverId = serverId ?? "";

    public static void SetLoginUid(string? loginUid) => _loginUid = loginUid ?? "";

    public static void SetPlayerName(string? playerName) => _playerName = playerName ?? "";

    public static void SetPayLevel(string? payLevel) => _payLevel = payLevel ?? "";

    public static void SetPayMonthLevel(string? payMonthLevel) => _payMonthLevel = payMonthLevel ?? "";

    public static string GetVersionCode() => _appVersion + "(" + SDKManager.Instance.GetVersionCode() + ")";

    /// <summary>Back to the state of a fresh run.</summary>
    internal static void Reset()
    {
        _isInit = _startUnreadMessageCountPolling = false;
        _userTags = _serverId = _loginUid = _playerName = _payLevel = _payMonthLevel = _appVersion = "";
        MsgCount = 0;
    }

    private static void OnAIHelpInit(bool isSuccess, string message, EventManager? events)
    {
        if (isSuccess)
            _isInit = true;
        events?.Fire(null, new CommonEventArgs(EventId.SDK_AIHELP_INIT));
    }
}
