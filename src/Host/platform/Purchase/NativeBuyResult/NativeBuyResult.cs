using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SDK.BaseCore;

namespace SDK.Purchase.NativeBuyResult;

/// <summary>
/// A parsed store result. Success means only that the store says it took the payment; the proof is the game
/// server's to check, and nothing here grants anything.
/// </summary>
public class NativeBuyResult
{
    public bool IsSuccess;

    /// <summary>The whole result object, or none.</summary>
    public JsonObject? Data;

    public string Message = "";

    public virtual string GetSelfOrderID() => "";

    public static NativeBuyResult Success(JsonObject? data) => new() { IsSuccess = true, Data = data };

    public static NativeBuyResult Fail(string message, JsonObject? data) => new() { IsSuccess = false, Message = message, Data = data };

    /// <summary>Sets success and message from the store's code.</summary>
    protected void Conclude(NativeBuyResultState state, string messageFromNative)
    {
        IsSuccess = state == NativeBuyResultState.Success;
        Message = state switch
        {
            NativeBuyResultState.Success => "Native pay success",
            NativeBuyResultState.Cancel => "Native pay cancel",
            NativeBuyResultState.Fail => "Native pay fail by: " + messageFromNative,
            NativeBuyResultState.NoSku => "Native pay fail by no sku",
            NativeBuyResultState.UnKnown => "Native pay result unknown",
            _ => "Native pay result unhandled",
        };
    }

    /// <summary>
    /// The "code" member as a decimal int32. A code that is no integer reads as <see cref="NativeBuyResultState.UnKnown"/>,
    /// never as a success; a result without a code throws, which ends the handling of its callback.
    /// </summary>
    protected static NativeBuyResultState ReadCode(JsonObject data)
    {
        var code = SDKListener.Text(data, "code") ?? throw new JsonException("The store result has no \"code\".");
        return int.TryParse(code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? (NativeBuyResultState)value
            : NativeBuyResultState.UnKnown;
    }

    /// <summary>Reads the optional members in order; a failing read ends the reading and keeps what was read.</summary>
    protected static void ReadMembers(JsonObject data, params (string Name, Action<string> Store)[] members)
    {
        try
        {
            foreach (var (name, store) in members)
            {
                if (SDKListener.Text(data, name) is { } text)
                    store(text);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
