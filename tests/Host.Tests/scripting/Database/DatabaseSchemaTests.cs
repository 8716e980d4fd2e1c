using SQLite;

namespace Host.Tests.scripting.Database;

[Collection("log")]
public class DatabaseSchemaTests
{
    private sealed class ColumnInfo
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int notnull { get; set; }
        public int pk { get; set; }
        public string? dflt_value { get; set; }
    }

    private sealed class IndexInfo
    {
        public string name { get; set; } = "";
        public int unique { get; set; }
    }

    private sealed class IndexColumn
    {
        public string name { get; set; } = "";
    }

    public static TheoryData<string, string> Tables => new()
    {
        { "chat", "Key varchar, RoomId varchar, Group varchar, SeqId integer, SenderUid varchar, CreateTime integer, SendLocalTime bigint, Post integer, Msg varchar, TranslateMsg varchar, OriginalLang varchar, IsTranslating integer, SendState integer, AttachmentId varchar, Media varchar, MsgMask varchar, JsonStr varchar, WorldId integer" },
        { "chatUserInfo", "Key varchar, Uid varchar, UserName varchar, CareerId varchar, AllianceId varchar, AllianceSimpleName varchar, ServerId integer, CrossFightSrcServerId integer, HeadPic varchar, HeadPicVer integer, GmFlag integer, VipLevel integer, SvipLevel integer, Vipframe integer, VipEndTime bigint, LastUpdateTime bigint, MonthCard integer, ChatBantime bigint, ChatSkinId integer, ChatFrameId varchar, JsonStr varchar, OpenVipState integer, BubbleId integer" },
        { "mail", "Key varchar, Uuid bigint, Tab integer, PbByteStream blob, Status integer, CreateTime bigint, IsReward integer, ExpireTime bigint, Collect integer" },
        { "mailCollect", "Key varchar, ChannelId varchar, FromUser varchar, FromName varchar, Title varchar, SubTitle varchar, Contents varchar, RewardId varchar, Status integer, MailType integer, RewardStatus integer, RewardInvalidTime bigint, SaveFlag integer, CreateTime bigint, Language varchar, Params varchar, jumpLink varchar, IsCollect integer, CollectTime bigint, WorldId integer" },
        { "customData", "Key varchar, Content varchar" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_table_has_its_columns_in_order_with_a_not_null_text_key(string table, string expected)
    {
        using var folder = new DatabaseTestFolder();
        folder.Open();
        folder.Manager.Release();

        using var connection = folder.Connect();
        // SQLite reports the standard type names in upper case, whatever the declaration wrote.
        var columns = connection.Query<ColumnInfo>($"pragma table_info(\"{table}\")");

        Assert.Equal(expected, string.Join(", ", columns.Select(c => $"{c.name} {c.type.ToLowerInvariant()}")));
        Assert.Equal(["Key"], columns.Where(c => c.pk == 1).Select(c => c.name));
        Assert.Equal(["Key"], columns.Where(c => c.notnull == 1).Select(c => c.name));
        Assert.All(columns, c => Assert.Null(c.dflt_value));
    }

    [Fact]
    public void Only_the_mail_tab_column_has_an_index_of_its_own()
    {
        using var folder = new DatabaseTestFolder();
        folder.Open();
        folder.Manager.Release();

        using var connection = folder.Connect();
        var mailIndexes = connection.Query<IndexInfo>("pragma index_list(\"mail\")").Where(i => !i.name.StartsWith("sqlite_autoindex")).ToList();
        var index = Assert.Single(mailIndexes);
        Assert.Equal("mail_Tab", index.name);
        Assert.Equal(0, index.unique);
        Assert.Equal(["Tab"], connection.Query<IndexColumn>("pragma index_info(\"mail_Tab\")").Select(c => c.name));
        foreach (var table in new[] { "chat", "chatUserInfo", "mailCollect", "customData" })
            Assert.DoesNotContain(connection.Query<IndexInfo>($"pragma index_list(\"{table}\")"), i => !i.name.StartsWith("sqlite_autoindex"));
    }

    [Fact]
    public void Opening_a_chat_table_that_lacks_columns_adds_them_and_keeps_the_rows()
    {
        using var folder = new DatabaseTestFolder();
        Directory.CreateDirectory(folder.PathOf("DB/p1"));
        using (var old = folder.Connect())
        {
            old.Execute("create table \"chat\" (\"Key\" varchar primary key not null, \"RoomId\" varchar, \"Msg\" varchar)");
            old.Execute("insert into \"chat\" values ('k1', 'room', 'hello')");
        }

        folder.Manager.Initialize("DB/p1/gameData.db", null);
        var created = folder.Await<int>(done => folder.Manager.CreateTable<ChatDataStruct>(done));
        var row = folder.Await<ChatDataStruct?>(done => folder.Manager.Get("k1", done));

        Assert.Equal((int)CreateTableResult.Migrated, created);
        Assert.NotNull(row);
        Assert.Equal(("room", "hello", (string?)null, 0), (row.RoomId, row.Msg, row.Group, row.SeqId));
    }

    [Fact]
    public void Text_left_none_reads_back_as_none_and_a_flag_as_0_or_1()
    {
        using var folder = new DatabaseTestFolder();
        folder.Open();
        folder.Manager.Insert(new ChatDataStruct { Key = "on", IsTranslating = true }, "", null);
        folder.Manager.Insert(new ChatDataStruct { Key = "off" }, "", null);
        var rows = folder.Await<IEnumerable<ChatDataStruct>?>(done => folder.Manager.Query<ChatDataStruct>(c => c.Key != null, done))!.ToList();
        var stored = folder.Await<string?>(done => folder.Manager.ExecuteScalar<ChatDataStruct>("select group_concat(\"IsTranslating\") from (select \"IsTranslating\" from \"chat\" order by \"Key\")", done));

        Assert.Equal("0,1", stored);
        Assert.True(rows.Single(r => r.Key == "on").IsTranslating);
        Assert.All(rows, r => Assert.Null(r.Msg));
    }

    [Fact]
    public void A_kept_mail_never_counts_as_unread_expired_or_owing_a_reward()
    {
        var mail = new MailCollectDataStruct { Status = 0, RewardStatus = 0, RewardInvalidTime = 1, IsCollect = 1 };

        Assert.False(mail.IsUnRead());
        Assert.False(mail.isExpired());
        Assert.False(mail.IsHasRewardUnReceived());
    }
}
