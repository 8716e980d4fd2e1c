using System.Text.Json.Nodes;

namespace SDK.Purchase.NativeBuyResult;

/// <summary>The Google Play result; <see cref="OrderID"/> is the store's order id, the key of the verification.</summary>
public class NativeBuyResultGooglePlay : NativeBuyResult
{
    private string _selfOrderID = "";
    private string _uuid = "";

    public NativeBuyResultGooglePlay(JsonObject data)
    {
        Data = data;
        PayState = ReadCode(data);
        ReadMembers(data,
            ("selfOrderID", text => _selfOrderID = text),
            ("uuid", text => _uuid = text),
            ("signData", text => SignData = text),
            ("orderId", text => OrderID = text),
            ("productId", text => ProductId = text),
            ("signature", text => Signature = text),
            ("message", text => MessageFromNative = text));
        Conclude(PayState, MessageFromNative);
    }

    public NativeBuyResultState PayState { get; set; }

    public string SignData { get; private set; } = "";

    public string OrderID { get; private set; } = "";

    public string ProductId { get; private set; } = "";

    public string Signature { get; private set; } = "";

    public string MessageFromNative { get; private set; } = "";

    public string SelfOrderID => _selfOrderID;

    public string Uuid => _uuid;

    public override string GetSelfOrderID() => _selfOrderID;
}
