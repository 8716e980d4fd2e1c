namespace SDK.Purchase;

/// <summary>The store billing flow.</summary>
// Stand-in until purchases and the price list: the store's results are not yet relayed.
public class IAPManager
{
    public static IAPManager Instance { get; } = new();

    public void Init()
    {
    }

    /// <summary>The store's purchase result, as the native layer reported it.</summary>
    public void OnSDKBuyEnd(string data)
    {
    }
}
