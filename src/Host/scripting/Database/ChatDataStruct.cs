using SQLite;

/// <summary>A chat message.</summary>
[Table("chat")]
public class ChatDataStruct : IDatabaseStruct
{
    [PrimaryKey]
    public string? Key { get; set; }
    public string? RoomId { get; set; }
    public string? Group { get; set; }
    public int SeqId { get; set; }
    public string? SenderUid { get; set; }
    public int CreateTime { get; set; }
    public long SendLocalTime { get; set; }
    public int Post { get; set; }
    public string? Msg { get; set; }
    public string? TranslateMsg { get; set; }
    public string? OriginalLang { get; set; }
    public bool IsTranslating { get; set; }
    public int SendState { get; set; }
    public string? AttachmentId { get; set; }
    public string? Media { get; set; }
    public string? MsgMask { get; set; }
    public string? JsonStr { get; set; }
    public int WorldId { get; set; }
}
