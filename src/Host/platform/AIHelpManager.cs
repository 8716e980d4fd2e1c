/// <summary>The AIHelp customer-support service.</summary>
// Completed with the platform services.
public static class AIHelpManager
{
    public static void Init()
    {
    }

    public static void OnAIHelpInitCallback()
    {
    }
}
