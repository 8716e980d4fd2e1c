using Engine;
using SDK.Purchase;
using Utils;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class PurchaseUtilsTests : IDisposable
{
    private readonly PlatformRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string, float, string, bool> ReferencePrices => new()
    {
        { "USD|vey_1:US$0.99;vey_2:US$4.99", 1.0f, "US$", false },
        { "vey_1:₩1,200", 1200f / 0.99f, "₩", false },
        { "vey_1:0,99 €", 1.0f, "€", true },
        { "vey_1:1.234,56 €", 1234.56f / 0.99f, "€", true },
        { "vey_1:1,234.50 kr", 1234.5f / 0.99f, "kr", true },
        { "vey_1:R$ 5,49", 5.49f / 0.99f, "R$", false },
    };

    [Theory]
    [MemberData(nameof(ReferencePrices))]
    public void The_reference_product_gives_the_rate_the_symbol_and_its_side(string list, float rate, string symbol, bool back)
    {
        PurchaseUtils.SetSkuInfoFromNative(list);

        Assert.Equal(rate, StorageUtils.GetFloat(GameDefines.SettingKeys.VeyPriceExchangeRate, -1f));
        Assert.Equal(symbol, StorageUtils.GetString(GameDefines.SettingKeys.VeyPriceSymbol, "?"));
        Assert.Equal(back, StorageUtils.GetBool(GameDefines.SettingKeys.VeyPriceSymbolBack));
    }

    [Fact]
    public void A_list_stores_its_currency_code_and_every_price_text_under_its_product()
    {
        PurchaseUtils.SetSkuInfoFromNative("USD|vey_1:US$0.99;vey_2:US$4.99;a:b:c;no-colon");

        Assert.Equal(
            ["USD", "US$0.99", "US$4.99", "b", "?"],
            new[] { "vey_currency_code", "vey_1", "vey_2", "a", "no-colon" }.Select(key => StorageUtils.GetString(key, "?")));
    }

    [Fact]
    public void A_decimal_comma_price_keeps_its_number_text_with_the_trailing_space()
    {
        PurchaseUtils.SetSkuInfoFromNative("vey_1:0,99 €");

        Assert.Equal("0,99 ", PurchaseUtils.GetLocalCurrencyFromNative_ValueString("vey_1"));
    }

    [Theory]
    [InlineData("vey_1:US$1a5")]
    [InlineData("vey_2:US$4.99")]
    public void A_reference_that_is_missing_or_not_a_number_leaves_the_rate_and_symbol(string list)
    {
        PurchaseUtils.SetSkuInfoFromNative("vey_1:€0.99");

        PurchaseUtils.SetSkuInfoFromNative(list);

        Assert.Equal((1.0f, "€"), (StorageUtils.GetFloat(GameDefines.SettingKeys.VeyPriceExchangeRate, -1f), StorageUtils.GetString(GameDefines.SettingKeys.VeyPriceSymbol, "?")));
    }

    [Fact]
    public void An_unreadable_reference_number_stores_a_rate_of_zero_and_logs_why()
    {
        PurchaseUtils.SetSkuInfoFromNative("vey_1:US$1..5");

        Assert.Equal((0f, "US$"), (StorageUtils.GetFloat(GameDefines.SettingKeys.VeyPriceExchangeRate, -1f), StorageUtils.GetString(GameDefines.SettingKeys.VeyPriceSymbol, "?")));
        Assert.Contains(rig.Errors, error => error.StartsWith("string convert to single error : "));
        Assert.Equal("US $4.99", PurchaseLuaHelper.GetPriceText("4.99", ""));
    }

    [Fact]
    public void An_empty_list_clears_the_derived_values_but_keeps_the_symbols_side()
    {
        PurchaseUtils.SetSkuInfoFromNative("EUR|vey_1:0,99 €;vey_2:4,99 €");

        PurchaseUtils.SetSkuInfoFromNative("");

        Assert.Equal(("", "", "", 0f, true, "4,99 €"), (
            StorageUtils.GetString("vey_1", "?"), StorageUtils.GetString(GameDefines.SettingKeys.VeyPriceSymbol, "?"),
            StorageUtils.GetString(GameDefines.SettingKeys.VeyCurrencyCodeKey, "?"), StorageUtils.GetFloat(GameDefines.SettingKeys.VeyPriceExchangeRate, -1f),
            StorageUtils.GetBool(GameDefines.SettingKeys.VeyPriceSymbolBack), StorageUtils.GetString("vey_2", "?")));
    }

    [Theory]
    [InlineData(PlatformProfile.iOS, "US$0.99")]
    [InlineData(PlatformProfile.Android, "US $0.99")]
    public void With_nothing_stored_prices_are_dollars_behind_the_default_symbol(PlatformProfile profile, string withoutCode)
    {
        PlatformUtils.Profile = profile;
        rig.Sdk.InitSDKInstance();

        Assert.Equal(
            ("US $0.99", "US $", false, withoutCode),
            (PurchaseLuaHelper.GetPriceText("0.99", ""), PurchaseLuaHelper.GetPriceSymbol(), PurchaseLuaHelper.GetPriceSymbolBack(),
                PurchaseLuaHelper.GetPriceTextWithOutCurrencyCode("0.99", "")));
    }

    public static TheoryData<float, string, bool, string, string, string> Conversions => new()
    {
        { 2.0f, "€", true, "4.99", "€9.98", "9.98" },
        { 1.0f, "$", false, "1234.5", "$1,234.50", "1,234.50" },
        { 1200f / 0.99f, "₩", false, "0.99", "₩1,200.00", "1,200.00" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_dollar_price_is_converted_with_the_stored_rate_symbol_in_front(float rate, string symbol, bool back, string dollar, string text, string value)
    {
        StorageUtils.SetFloat(GameDefines.SettingKeys.VeyPriceExchangeRate, rate);
        StorageUtils.SetString(GameDefines.SettingKeys.VeyPriceSymbol, symbol);
        StorageUtils.SetBool(GameDefines.SettingKeys.VeyPriceSymbolBack, back);

        Assert.Equal((text, value), (PurchaseLuaHelper.GetPriceText(dollar, ""), PurchaseLuaHelper.GetPriceValueText(dollar, "")));
    }

    [Fact]
    public void A_stored_product_price_comes_back_unchanged_or_without_its_currency_code()
    {
        rig.Sdk.InitSDKInstance();
        PurchaseUtils.SetSkuInfoFromNative("USD|vey_1:US$0.99;gems:USD 4.99");

        Assert.Equal(
            ("USD 4.99", "4.99", " 4.99", "USD"),
            (PurchaseLuaHelper.GetPriceText("4.99", "gems"), PurchaseLuaHelper.GetPriceTextWithOutCurrencyCode("4.99", "gems"),
                PurchaseLuaHelper.GetPriceValueText("4.99", "gems"), PurchaseLuaHelper.GetCurrencyCode("gems")));
    }

    [Fact]
    public void A_product_without_a_stored_price_falls_back_to_the_rate_on_the_symbols_side()
    {
        PurchaseUtils.SetSkuInfoFromNative("vey_1:0,99 €");

        Assert.Equal(("4.99€", "4.99"), (PurchaseLuaHelper.GetPriceText("4.99", "unlisted"), PurchaseLuaHelper.GetPriceValueText("4.99", "unlisted")));
        Assert.False(PurchaseLuaHelper.IsSandBoxPurchase);
    }
}
