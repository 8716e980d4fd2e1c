namespace SDK.BaseCore;

/// <summary>
/// The platform implementation behind <see cref="SDKManager"/>. The base answers as a platform without a native
/// SDK layer does (the editor, iOS, any other platform): commands do nothing and queries answer empty texts.
/// </summary>
public class SDKBase
{
    protected int _platformId;
    protected string _country = "";
    protected string _language = "";
    protected string _countryCode = "";

    public virtual void AddListener()
    {
    }

    public virtual void Init()
    {
    }

    public virtual void SetGameUid(string gameUid)
    {
    }

    public virtual void SendDataToNative(string funcName, string data)
    {
    }

    public virtual string GetDataFromNative(string funcName, string data) => "";

    public virtual void InitPurchase()
    {
    }

    public virtual void Pay(string data)
    {
    }

    public virtual void QueryPurchaseOrder()
    {
    }

    public virtual void ConsumeCallback(string orderId, int state)
    {
    }

    public virtual string GetPurchaseCurrencyCode(string productId) => "USD";

    public virtual string GetPurchaseLocalPrice(string productId) => "";

    public virtual void CancelAllNotifications()
    {
    }

    /// <summary>Schedules a local notification <paramref name="time"/> milliseconds from now.</summary>
    public virtual void SendNotification(int id, string title, string content, long time)
    {
    }

    public virtual void SendImmediateNotification(string title, string content)
    {
    }

    /// <summary>Asks for the push token; the base never calls <paramref name="action"/>.</summary>
    public virtual void GetFCMToken(Action<string> action)
    {
    }

    /// <summary>Stores the platform id from its decimal text (empty: 0); any other text throws.</summary>
    public void SetPlatformId(string? platformIdStr) => _platformId = StringUtls.TryParseInt(platformIdStr);

    public int GetPlatformId() => _platformId;

    /// <summary>True once the native layer has reported its platform.</summary>
    public bool CheckIsInitSDK() => _platformId != 0;

    public void SetFromCountry(string? country, string? language, string? countryCode)
    {
        _country = country ?? "";
        _language = language ?? "";
        _countryCode = countryCode ?? "";
    }

    public string GetCountry() => _country;

    public string GetCountryCode() => _countryCode;
}
