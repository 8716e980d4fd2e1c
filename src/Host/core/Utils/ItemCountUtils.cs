/// <summary>Item amounts from their text form ("id;count" items joined by "|").</summary>
public static class ItemCountUtils
{
    private const string ItemSeparator = ";";
    private const string ListSeparator = "|";

    public static ItemCount ParseItemCount(string data, string separator) => new(data, separator);

    /// <summary>Every part of <paramref name="data"/> (empty ones too) as an item.</summary>
    public static List<ItemCount> ParseItemCountList(string data, string separator) =>
        Array.ConvertAll(data.Split(separator), part => new ItemCount(part, ItemSeparator)).ToList();

    public static string ToCombineObjectListInfo(List<ItemCount> items) => string.Join(" ", items.Select(item => item.ToCombineObjectInfo("")));

    public static string ToCombineObjectListInfo(string data) => ToCombineObjectListInfo(ParseItemCountList(data, ListSeparator));

    public static string ToCombineObjectInfo(string data) => ParseItemCount(data, ItemSeparator).ToCombineObjectInfo("");
}
