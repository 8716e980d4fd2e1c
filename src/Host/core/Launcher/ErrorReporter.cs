/// <summary>Reporting hooks offered to the scripts; this build reports nothing.</summary>
public static class ErrorReporter
{
    public static void ShowExceptionDialog(string msg)
    {
    }

    public static void SendNotification(string url, string title, string msg)
    {
    }
}
