namespace SDK.Purchase.NativeBuyResult;

public class NativeBuyResultParserAppStore : NativeBuyResultParser
{
    public override NativeBuyResult Parse(string? result) => ParseStoreResult(result, json => new NativeBuyResultAppStore(json));
}
