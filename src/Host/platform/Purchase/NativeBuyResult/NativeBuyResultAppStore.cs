using System.Text.Json.Nodes;

namespace SDK.Purchase.NativeBuyResult;

/// <summary>The App Store result; <see cref="OrderID"/> is the transaction id.</summary>
public class NativeBuyResultAppStore : NativeBuyResult
{
    private string _selfOrderID = "";

    public NativeBuyResultAppStore(JsonObject data)
    {
        Data = data;
        PayState = ReadCode(data);
        ReadMembers(data,
            ("serverOrderId", text => _selfOrderID = text),
            ("encodedReceipt", text => SignData = text),
            ("transactionIdentifier", text => OrderID = text),
            ("productIdentifier", text => ProductId = text),
            ("payCountryCode", text => CountryCode = text));
        Conclude(PayState, MessageFromNative);
    }

    public NativeBuyResultState PayState { get; set; }

    /// <summary>The encoded receipt.</summary>
    public string SignData { get; private set; } = "";

    public string OrderID { get; private set; } = "";

    public string ProductId { get; private set; } = "";

    /// <summary>No member of the result fills it.</summary>
    public string MessageFromNative { get; private set; } = "";

    public string CountryCode { get; private set; } = "";

    public string SelfOrderID => _selfOrderID;

    public override string GetSelfOrderID() => _selfOrderID;
}
