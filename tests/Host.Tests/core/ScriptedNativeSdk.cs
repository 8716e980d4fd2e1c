using Engine.Native;

namespace Host.Tests.core;

/// <summary>
/// The desktop activity as the launcher tests drive it: a returning player (not the first open) unless a test
/// answers otherwise, no start-up callbacks, and the data names of its queries and commands in call order.
/// </summary>
internal sealed class ScriptedNativeSdk : DesktopNativeActivity
{
    public ScriptedNativeSdk()
    {
        SendsInitCallbacks = false;
        Answers["PM_getIsFirstOpen"] = "false";
    }

    public List<string> Queries => NamesOf("SDKGetDataFromNative");

    public List<string> Commands => NamesOf("SDKSendDataToNative");

    private List<string> NamesOf(string method) =>
        Calls.Where(call => call.Method == method).Select(call => call.FuncName ?? "").ToList();
}
