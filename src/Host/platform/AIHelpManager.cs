namespace SDK.AIHelp;

/// <summary>The AIHelp customer-support service.</summary>
// Stand-in until the customer-support wrapper: the service is not started.
public static class AIHelpManager
{
    public static void Init()
    {
    }

    public static void OnAIHelpInitCallback()
    {
    }
}
