/// <summary>An amount of one item: its id and count, as the text "id;count" in item lists such as "1001;5|1002;10".</summary>
public class ItemCount
{
    public ItemCount(int id, int count)
    {
        this.id = id;
        this.count = count;
    }

    /// <summary>
    /// The first two parts of <paramref name="data"/> split at <paramref name="separator"/>, each read strictly as an integer
    /// (a part that is none throws). With fewer than two parts the error is logged and both stay 0.
    /// </summary>
    public ItemCount(string data, string separator)
    {
        var parts = data.Split(separator);
        if (parts.Length < 2)
        {
            Log.Error("解析物品数量错误, data=" + data + ", split=" + separator);
            return;
        }

        id = int.Parse(parts[0]);
        count = int.Parse(parts[1]);
    }

    public int id { get; }

    public int count { get; }

    public string ToCombineObjectInfo(string flag) => "";
}
