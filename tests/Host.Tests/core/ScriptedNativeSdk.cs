namespace Host.Tests.core;

/// <summary>A native SDK layer that answers from a table and remembers every query and command.</summary>
internal sealed class ScriptedNativeSdk : INativeSdk
{
    public Dictionary<string, string> Answers { get; } = new();

    public List<string> Queries { get; } = new();

    public List<string> Commands { get; } = new();

    public string GetDataFromNative(string funcName, string data)
    {
        Queries.Add(funcName);
        return Answers.GetValueOrDefault(funcName, "");
    }

    public void SendDataToNative(string funcName, string data) => Commands.Add(funcName);
}
