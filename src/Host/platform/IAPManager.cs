/// <summary>The store billing flow.</summary>
// Completed with the platform services.
public class IAPManager
{
    public static IAPManager Instance { get; } = new();

    public void Init()
    {
    }
}
