using System.Text.Json;
using SDK.Purchase.NativeBuyResult;

namespace Host.Tests.platform;

public class NativeBuyResultTests
{
    public static TheoryData<string, string?, bool, string> Results => new()
    {
        { "GooglePlay", "{\"code\":\"0\",\"orderId\":\"GPA.1\"}", true, "Native pay success" },
        { "GooglePlay", "{\"code\":0}", true, "Native pay success" },
        { "GooglePlay", "{\"code\":\"1\"}", false, "Native pay cancel" },
        { "GooglePlay", "{\"code\":\"2\",\"message\":\"declined\"}", false, "Native pay fail by: declined" },
        { "AppStore", "{\"code\":\"2\",\"message\":\"declined\"}", false, "Native pay fail by: " },
        { "GooglePlay", "{\"code\":\"3\"}", false, "Native pay fail by no sku" },
        { "GooglePlay", "{\"code\":\"-1\"}", false, "Native pay result unknown" },
        { "AppStore", "{\"code\":\"7\"}", false, "Native pay result unhandled" },
        { "GooglePlay", "{\"code\":\"x\",\"orderId\":\"GPA.1\"}", false, "Native pay result unknown" },
        { "AppStore", "{\"code\":\"0 \"}", false, "Native pay result unknown" },
        { "GooglePlay", "", false, "SDK Pay fail due to result null" },
        { "AppStore", null, false, "SDK Pay fail due to result null" },
        { "GooglePlay", "null", false, "SDK Pay fail due to ParseJson null" },
        { "Invalid", "{\"code\":\"0\"}", false, "Invalid NativeBuyResultParser" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_store_result_reads_as_its_codes_outcome_and_a_code_that_is_no_integer_is_unknown(string store, string? text, bool success, string message)
    {
        var result = Parser(store).Parse(text);

        Assert.Equal((success, message), (result.IsSuccess, result.Message));
    }

    [Fact]
    public void The_Google_Play_result_reads_the_proof_and_both_order_ids()
    {
        var result = Assert.IsType<NativeBuyResultGooglePlay>(Parser("GooglePlay").Parse(
            "{\"code\":\"0\",\"selfOrderID\":\"S-1\",\"uuid\":\"u\",\"signData\":\"d\",\"orderId\":\"GPA.1\",\"productId\":\"vey_2\",\"signature\":\"s\"}"));

        Assert.Equal(
            (NativeBuyResultState.Success, "S-1", "u", "d", "GPA.1", "vey_2", "s"),
            (result.PayState, result.GetSelfOrderID(), result.Uuid, result.SignData, result.OrderID, result.ProductId, result.Signature));
    }

    [Fact]
    public void The_App_Store_result_reads_its_own_member_names()
    {
        var result = Assert.IsType<NativeBuyResultAppStore>(Parser("AppStore").Parse(
            "{\"code\":\"0\",\"serverOrderId\":\"S-2\",\"encodedReceipt\":\"r\",\"transactionIdentifier\":\"T.9\",\"productIdentifier\":\"vey_2\",\"payCountryCode\":\"NO\",\"orderId\":\"ignored\"}"));

        Assert.Equal(("S-2", "r", "T.9", "vey_2", "NO"), (result.GetSelfOrderID(), result.SignData, result.OrderID, result.ProductId, result.CountryCode));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"orderId\":\"GPA.1\"}")]
    public void A_result_that_is_not_an_object_with_a_code_throws(string text)
    {
        Assert.ThrowsAny<JsonException>(() => Parser("GooglePlay").Parse(text));
    }

    private static NativeBuyResultParser Parser(string store) => store switch
    {
        "GooglePlay" => new NativeBuyResultParserGooglePlay(),
        "AppStore" => new NativeBuyResultParserAppStore(),
        _ => new NativeBuyResultParserInvalid(),
    };
}
