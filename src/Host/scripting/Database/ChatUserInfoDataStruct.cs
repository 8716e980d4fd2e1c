using SQLite;

/// <summary>The profile of a chat sender.</summary>
[Table("chatUserInfo")]
public class ChatUserInfoDataStruct : IDatabaseStruct
{
    [PrimaryKey]
    public string? Key { get; set; }
    public string? Uid { get; set; }
    public string? UserName { get; set; }
    public string? CareerId { get; set; }
    public string? AllianceId { get; set; }
    public string? AllianceSimpleName { get; set; }
    public int ServerId { get; set; }
    public int CrossFightSrcServerId { get; set; }
    public string? HeadPic { get; set; }
    public int HeadPicVer { get; set; }
    public int GmFlag { get; set; }
    public int VipLevel { get; set; }
    public int SvipLevel { get; set; }
    public int Vipframe { get; set; }
    public long VipEndTime { get; set; }
    public long LastUpdateTime { get; set; }
    public int MonthCard { get; set; }
    public long ChatBantime { get; set; }
    public int ChatSkinId { get; set; }
    public string? ChatFrameId { get; set; }
    public string? JsonStr { get; set; }
    public int OpenVipState { get; set; }
    public int BubbleId { get; set; }
}
