using System.Text.Json.Nodes;

namespace SDK.Purchase.Verify;

/// <summary>The outcome of one verification: the game server's verdict, as the scripts passed it back.</summary>
public class VerifyResult
{
    public bool IsSuccess;
    public JsonObject? Data;
    public string ErrorMessage;
    public bool IsFree;

    public VerifyResult(bool isSuccess, JsonObject? data, string errorMessage)
    {
        IsSuccess = isSuccess;
        Data = data;
        ErrorMessage = errorMessage;
    }

    public static VerifyResult Success(JsonObject? data) => new(true, data, "");

    public static VerifyResult Fail(string errorMessage) => new(false, null, errorMessage);
}
