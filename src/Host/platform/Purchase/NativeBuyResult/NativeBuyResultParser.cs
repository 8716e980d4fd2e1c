using System.Text.Json.Nodes;
using Utils.JsonUtils;

namespace SDK.Purchase.NativeBuyResult;

/// <summary>Turns the store result text of "OnSDKPurchase" into a result with a state and a message.</summary>
public abstract class NativeBuyResultParser
{
    public abstract NativeBuyResult Parse(string? result);

    public NativeBuyResult ParseSuccessResult(JsonObject? data) => NativeBuyResult.Success(data);

    public NativeBuyResult ParseFailResult(string message, JsonObject? data) => NativeBuyResult.Fail(message, data);

    public string GetCurItemID() => "";

    /// <summary>
    /// The store result of a result text: an empty text or "null" fails, text that is not JSON throws, and an object
    /// is read by <paramref name="read"/>, which sets success and message from the store's code.
    /// </summary>
    protected NativeBuyResult ParseStoreResult(string? result, Func<JsonObject, NativeBuyResult> read)
    {
        if (string.IsNullOrEmpty(result))
            return ParseFailResult("SDK Pay fail due to result null", null);
        return JsonHelper.FromJsonOrNone(result) is { } json ? read(json) : ParseFailResult("SDK Pay fail due to ParseJson null", null);
    }
}
