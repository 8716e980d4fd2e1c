namespace SDK.Purchase.NativeBuyResult;

/// <summary>The parser of a platform without a store: every result fails.</summary>
public class NativeBuyResultParserInvalid : NativeBuyResultParser
{
    public override NativeBuyResult Parse(string? result) => ParseFailResult("Invalid NativeBuyResultParser", null);
}
