using SQLite;

/// <summary>A mail with its encoded body.</summary>
[Table("mail")]
public class MailDataStruct : IDatabaseStruct
{
    [PrimaryKey]
    public string? Key { get; set; }
    public long Uuid { get; set; }
    [Indexed]
    public int Tab { get; set; }
    public byte[]? PbByteStream { get; set; }
    public int Status { get; set; }
    public long CreateTime { get; set; }
    public int IsReward { get; set; }
    public long ExpireTime { get; set; }
    public int Collect { get; set; }
}
