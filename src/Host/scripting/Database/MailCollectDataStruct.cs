using SQLite;

/// <summary>A kept mail.</summary>
[Table("mailCollect")]
public class MailCollectDataStruct : IDatabaseStruct
{
    [PrimaryKey]
    public string? Key { get; set; }
    public string? ChannelId { get; set; }
    public string? FromUser { get; set; }
    public string? FromName { get; set; }
    public string? Title { get; set; }
    public string? SubTitle { get; set; }
    public string? Contents { get; set; }
    public string? RewardId { get; set; }
    public int Status { get; set; }
    public int MailType { get; set; }
    public int RewardStatus { get; set; }
    public long RewardInvalidTime { get; set; }
    public int SaveFlag { get; set; }
    public long CreateTime { get; set; }
    public string? Language { get; set; }
    public string? Params { get; set; }
    public string? jumpLink { get; set; }
    public int IsCollect { get; set; }
    public long CollectTime { get; set; }
    public int WorldId { get; set; }

    // The scripts ask these of every kept mail; a kept mail never counts as unread, expired or owing a reward.
    public bool IsUnRead() => false;

    public bool isExpired() => false;

    public bool IsHasRewardUnReceived() => false;
}
