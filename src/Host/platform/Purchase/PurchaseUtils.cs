using System.Globalization;
using SDK.BaseCore;
using Utils;

namespace SDK.Purchase;

/// <summary>
/// The store's price list, kept in the persistent settings: every product's local price text under its product id,
/// and, from the reference product "vey_1" (0.99 US dollars), the exchange rate, the currency symbol and whether the
/// symbol stands behind the number. Scripts give prices in dollars; a product's own price text wins over conversion.
/// </summary>
public static class PurchaseUtils
{
    public const string ReferenceProductKey = "vey_1";
    public const string DefaultSymbol = "US $";

    private const string CurrencyCodeKey = GameDefines.SettingKeys.VeyCurrencyCodeKey;
    private const string ExchangeRateKey = GameDefines.SettingKeys.VeyPriceExchangeRate;
    private const string SymbolKey = GameDefines.SettingKeys.VeyPriceSymbol;
    private const string SymbolBackKey = GameDefines.SettingKeys.VeyPriceSymbolBack;

    private const float ReferenceDollars = 0.99f;
    private const string NumberCharacters = "0123456789,. ";
    private const string ReadableCharacters = "1234567890.";

    public static void QueryPurchaseOrder() => SDKManager.Instance.QueryPurchaseOrder();

    public static string GetCurrencyCode(string productId) => SDKManager.Instance.GetPurchaseCurrencyCode(productId);

    public static string GetLocalPrice(string productId) => SDKManager.Instance.GetPurchaseLocalPrice(productId);

    public static void SetCacheItemId(string itemId) => StorageUtils.SetString(GameDefines.SettingKeys.VeyCacheItemID, itemId);

    /// <summary>Stores the price list; an empty list clears the derived values, the symbol's side excepted.</summary>
    public static void SetSkuInfoFromNative(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            ClearDerivedValues();
            return;
        }
        var reference = StoreEntries(SplitCurrencyCode(data));
        if (string.IsNullOrEmpty(reference))
            return;
        var (symbol, number, back) = SplitPriceText(reference);
        if (ReadNumber(number) is not { } readable)
            return;
        StorageUtils.SetFloat(ExchangeRateKey, EngineExtension.ToSingle(readable) / ReferenceDollars);
        StorageUtils.SetString(SymbolKey, symbol);
        StorageUtils.SetBool(SymbolBackKey, back);
    }

    public static string GetLocalCurrencyFromNative(string productId) => StorageUtils.GetString(productId, "");

    public static string GetLocalCurrencyFromNative_ValueString(string productId) =>
        SplitPriceText(GetLocalCurrencyFromNative(productId)).Number;

    public static string Internal_GetPriceText(string dollar, string productId)
    {
        var candidate = string.IsNullOrEmpty(productId) ? ConvertedWithSymbolInFront(dollar) : StoredPriceUnlessNoDollar(dollar, productId);
        if (!string.IsNullOrEmpty(candidate))
            return candidate;
        if (PlatformUtils.IsAndroidPlatform())
        {
            if (!string.IsNullOrEmpty(productId) && GetLocalCurrencyFromNative(productId) is { Length: > 0 } stored)
                return stored;
            var (rate, symbol) = (StoredRate(), StorageUtils.GetString(SymbolKey, ""));
            if (rate > 0 && !string.IsNullOrEmpty(symbol))
            {
                var value = FormatLocal(rate, dollar);
                return StorageUtils.GetBool(SymbolBackKey) ? value + symbol : symbol + value;
            }
        }
        return DefaultSymbol + dollar;
    }

    /// <summary>The price text; without the currency code, every occurrence of the code and every space is taken out.</summary>
    public static string GetPriceText(string dollar, string productId, bool withCurrencyCode)
    {
        var text = Internal_GetPriceText(dollar, productId);
        if (withCurrencyCode)
            return text;
        var code = GetCurrencyCode(productId);
        return string.IsNullOrEmpty(code) ? text : text.Replace(code, "").Replace(" ", "");
    }

    /// <summary>The number of the price alone.</summary>
    public static string GetPriceValueText(string dollar, string productId)
    {
        var first = string.IsNullOrEmpty(productId)
            ? ConvertedOrEmpty(dollar)
            : string.IsNullOrEmpty(dollar) ? "" : GetLocalCurrencyFromNative_ValueString(productId);
        if (!string.IsNullOrEmpty(first))
            return first;
        if (!PlatformUtils.IsAndroidPlatform())
            return dollar;
        if (!string.IsNullOrEmpty(productId) && GetLocalCurrencyFromNative_ValueString(productId) is { Length: > 0 } stored)
            return stored;
        return StoredRate() > 0 ? FormatLocal(StoredRate(), dollar) : dollar;
    }

    /// <summary>
    /// Splits a price text into its symbol, its number (commas and spaces kept) and whether the symbol stands behind:
    /// a text that starts with a number character has the symbol behind.
    /// </summary>
    public static (string Symbol, string Number, bool Back) SplitPriceText(string text)
    {
        var run = 0;
        if (text.Length > 0 && IsNumberCharacter(text[0]))
        {
            while (run < text.Length && IsNumberCharacter(text[run]))
                run++;
            return (text[run..], text[..run], true);
        }
        while (run < text.Length && !IsNumberCharacter(text[run]))
            run++;
        return (text[..run], text[run..], false);
    }

    /// <summary>
    /// The number as the full-stop decimal text <see cref="EngineExtension.ToSingle"/> reads, or none when other
    /// characters remain. Spaces go; a last comma after every full stop and followed by one or two final digits is the
    /// decimal point ("0,99", "1.234,56"), so the full stops are grouping; otherwise the commas are grouping ("1,200").
    /// </summary>
    public static string? ReadNumber(string number)
    {
        var text = number.Replace(" ", "");
        var comma = text.LastIndexOf(',');
        var digitsAfter = text.Length - comma - 1;
        var decimalComma = comma >= 0 && comma > text.LastIndexOf('.') && digitsAfter is 1 or 2
            && text[(comma + 1)..].All(char.IsAsciiDigit);
        text = decimalComma
            ? text[..comma].Replace(".", "").Replace(",", "") + "." + text[(comma + 1)..]
            : text.Replace(",", "");
        return text.All(ReadableCharacters.Contains) ? text : null;
    }

    /// <summary>A local amount: thousands separators and exactly two decimals, as 1,234.50.</summary>
    public static string FormatLocal(float rate, string dollar) =>
        (rate * EngineExtension.ToSingle(dollar)).ToString("N2", CultureInfo.InvariantCulture);

    private static void ClearDerivedValues()
    {
        StorageUtils.SetString(ReferenceProductKey, "");
        StorageUtils.SetString(SymbolKey, "");
        StorageUtils.SetString(CurrencyCodeKey, "");
        StorageUtils.SetFloat(ExchangeRateKey, 0f);
    }

    /// <summary>Stores a leading currency code and answers the entries after it.</summary>
    private static string SplitCurrencyCode(string data)
    {
        var parts = data.Split('|');
        if (parts.Length != 2)
            return data;
        StorageUtils.SetString(CurrencyCodeKey, parts[0]);
        return parts[1];
    }

    /// <summary>Stores each "product:price" entry under its product id and answers the reference product's price, if listed.</summary>
    private static string? StoreEntries(string entries)
    {
        string? reference = null;
        foreach (var entry in entries.Split(';'))
        {
            var parts = entry.Split(':');
            if (parts.Length < 2)
                continue;
            StorageUtils.SetString(parts[0], parts[1]);
            if (parts[0] == ReferenceProductKey)
                reference = parts[1];
        }
        return reference;
    }

    private static float StoredRate() => StorageUtils.GetFloat(ExchangeRateKey, 0f);

    private static string ConvertedOrEmpty(string dollar) => StoredRate() is var rate && rate != 0 ? FormatLocal(rate, dollar) : "";

    private static string ConvertedWithSymbolInFront(string dollar)
    {
        var converted = ConvertedOrEmpty(dollar);
        return converted.Length == 0 ? "" : StorageUtils.GetString(SymbolKey, "") + converted;
    }

    private static string StoredPriceUnlessNoDollar(string dollar, string productId) =>
        string.IsNullOrEmpty(dollar) ? "" : GetLocalCurrencyFromNative(productId);

    private static bool IsNumberCharacter(char c) => NumberCharacters.Contains(c);
}
