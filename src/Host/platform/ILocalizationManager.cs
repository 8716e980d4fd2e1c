using Engine.Services;
using SDK.BaseCore;

namespace SDK.ILocalization;

/// <summary>
/// The text translation service for the scripts: started with the player's language, it answers texts by code once it
/// has started and the texts of the current language are prepared. Its handlers run on the main thread.
/// </summary>
public static class ILocalizationManager
{
    /// <summary>The maker's own Chinese, which the scripts know as "luy".</summary>
    private const string MakerChinese = "zh_ORVANE";
    private const string MakerChineseAlias = "luy";

    private static bool _isInitialized;
    private static bool _isLangPrepared;
    private static bool _isPlatformSupported;
    private static bool _isFuncOnDataReady;
    private static bool _isFuncOn;
    private static string _curLang = "";
    private static TranslationService.PreparedHandler? startHandler;
    private static TranslationService.PreparedHandler? languageHandler;

    /// <summary>The service's app key: a credential of the data folder's secrets, never shipped.</summary>
    private static string AppKey => PlatformSettings.Current.Secrets.TranslationAppKey;

    /// <summary>A switch the scripts keep here; the host never reads it.</summary>
    public static bool IsFuncOnDataReady
    {
        set => _isFuncOnDataReady = value;
    }

    /// <summary>A switch the scripts keep here; the host never reads it.</summary>
    public static bool IsFuncOn
    {
        set => _isFuncOn = value;
    }

    public static string CurLang
    {
        get => _curLang;
        set => _curLang = value == MakerChinese ? MakerChineseAlias : value;
    }

    internal static (bool FuncOnDataReady, bool FuncOn) ScriptSwitches => (_isFuncOnDataReady, _isFuncOn);

    public static void Init(string language)
    {
        CurLang = language;
        _isInitialized = false;
        _isPlatformSupported = IsPlatformSupported();
        if (!_isPlatformSupported)
            return;
        TranslationService.SetLoggingEnabled(false);
        TranslationService.Start(AppKey, language, internationalise: true, debug: GameLauncher.isDebug);
        TranslationService.SetPreparedHandler(startHandler ??= OnStartPrepared);
    }

    public static void SetLanguage(string language)
    {
        if (language == _curLang)
            return;
        CurLang = language;
        _isLangPrepared = false;
        TranslationService.UpdateLanguage(language);
        TranslationService.SetPreparedHandler(languageHandler ??= OnLanguagePrepared);
    }

    public static string GetString(string dialogId) => IsReady() ? TranslationService.GetText(dialogId, "") : "";

    /// <summary>Hands the service the player's tags once it has started; the id stays here.</summary>
    public static void UpdateUserInfo(string userId, string userTags)
    {
        if (!_isInitialized)
            return;
        TranslationService.UpdateUserTags(userTags);
    }

    public static bool IsReady() => _isInitialized && _isLangPrepared;

    public static bool IsPlatformSupported() =>
        !PlatformUtils.IsEditor() && (PlatformUtils.IsAndroidPlatform() || PlatformUtils.IsIOSPlatform());

    public static bool IsAvailable() => _isPlatformSupported;

    /// <summary>Back to the state before any start (a fresh run).</summary>
    internal static void Reset()
    {
        _isInitialized = _isLangPrepared = _isPlatformSupported = _isFuncOnDataReady = _isFuncOn = false;
        _curLang = "";
    }

    private static void OnStartPrepared(bool success, string error)
    {
        if (!success)
            return;
        Log.Info("Quoz ILocalization init success");
        _isInitialized = true;
        _isLangPrepared = true;
    }

    private static void OnLanguagePrepared(bool success, string error)
    {
        if (success)
            _isLangPrepared = true;
    }
}
