namespace SDK.Purchase.NativeBuyResult;

public class NativeBuyResultParserGooglePlay : NativeBuyResultParser
{
    public override NativeBuyResult Parse(string? result) => ParseStoreResult(result, json => new NativeBuyResultGooglePlay(json));
}
