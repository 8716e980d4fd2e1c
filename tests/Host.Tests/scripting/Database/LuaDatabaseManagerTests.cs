namespace Host.Tests.scripting.Database;

[Collection("log")]
public class LuaDatabaseManagerTests
{
    private static LuaDatabaseScript OpenPlayer(string uid = "10086")
    {
        var script = new LuaDatabaseScript();
        script.Global.Set("uid", uid);
        script.Run("DB.InitDataBase(uid)");
        return script;
    }

    [Fact]
    public void Opening_creates_the_player_file_with_five_tables()
    {
        using var script = OpenPlayer("Player_01-a");

        var tables = script.AwaitOne("DB.ExecuteScalar4Mail(\"select group_concat(name) from (select name from sqlite_master where type = 'table' order by name)\", put)");

        Assert.Equal("chat,chatUserInfo,customData,mail,mailCollect", tables);
        Assert.True(File.Exists(script.Folder.PathOf("DB/Player_01-a/gameData.db")));
    }

    [Theory]
    [InlineData("DB.InitDataBase('')")]
    [InlineData("DB.InitDataBase(nil)")]
    public void An_empty_player_id_is_refused_and_everything_answers_at_once(string open)
    {
        using var script = new LuaDatabaseScript();
        script.Run(open);

        script.Run("""
            DB.GetByRoomId('r', keys)
            DB.Count(0, 10, 'r', put)
            DB.Insert(chat('k', 'r'), put)
            DB.GetMail('k', put)
            DB.ExecuteScalar4Mail('select 1', function(text) put(text == '' and 'empty' or text) end)
            """);

        Assert.Equal(["none", "0", "-1", "nil", "empty"], script.Got());
        Assert.Contains("初始化数据库时 玩家id不能为空 ~", script.Folder.Lines);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData("name with space")]
    public void A_player_id_that_is_not_a_plain_name_is_refused_and_creates_nothing(string uid)
    {
        using var script = OpenPlayer(uid);

        script.Run("DB.Count(0, 10, 'r', put)");

        Assert.Equal(["0"], script.Got());
        Assert.False(DatabaseManager.Instance.IsInited);
        Assert.Empty(Directory.EnumerateFileSystemEntries(script.Folder.Root));
        Assert.False(Directory.Exists(Path.Combine(script.Folder.Root, "..", "escape")));
        Assert.Contains(script.Folder.Lines, line => line.Contains("database not opened") && line.Contains(uid));
    }

    [Fact]
    public void Chat_queries_select_by_room_time_and_sequence_with_order_and_limit()
    {
        using var script = OpenPlayer();
        script.Run("""
            local rows = {}
            for i = 1, 30 do rows[i] = chat('c' .. i, i <= 25 and 'room' or nil, i, 1000 + i, 5000 + i) end
            DB.InsertOrReplaceAllTask(rows)
            """);

        var got = script.Await(10, """
            DB.QueryChatByServerTime('room', 0, 20, keys)
            DB.QueryChatByServerTime('room', 1004, 0, keys)
            DB.QueryChatByServerTime('room', 0, 0, function(seq) put(#split(seq)) end)
            DB.QueryByTime(1002, 1004, 'room', keys)
            DB.QueryBySeqId(27, 29, nil, keys)
            DB.Count(24, 28, 'room', put)
            DB.GetByTime(5007, 'room', keys)
            DB.GetByRoomId(nil, keys)
            DB.GetBySeqId(9, 'room', keys)
            DB.GetBySeqId(9, 'other', keys)
            """);

        Assert.Equal(string.Join(",", Enumerable.Range(6, 20).Reverse().Select(i => $"c{i}")), got[0]);
        Assert.Equal(["c3,c2,c1", "25", "c2,c3", "c27,c28", "2", "c7"], got[1..7]);
        Assert.Equal(["c26", "c27", "c28", "c29", "c30"], got[7].Split(',').Order());
        Assert.Equal(["c9", ""], got[8..]);
    }

    [Fact]
    public void Chat_rows_are_inserted_once_replaced_updated_and_deleted_one_callback_a_frame()
    {
        using var script = OpenPlayer();

        var got = script.Await(13, """
            local c = chat('k', 'room', 1)
            DB.Insert(c, function(n) put(frame .. ' insert ' .. n) end)
            DB.Insert(chat('k', 'room', 2), function(n) put(frame .. ' again ' .. n) end)
            DB.Get('k', function(row) put(frame .. ' seq ' .. row.SeqId) end)
            DB.InsertOrReplace(chat('k', 'room', 3), function(n) put(frame .. ' replace ' .. n) end)
            c.SeqId = 4
            DB.Update(c)
            DB.Get('k', function(row) put(frame .. ' seq ' .. row.SeqId) end)
            DB.Delete('k', function(n) put(frame .. ' delete ' .. n) end)
            DB.Delete('k', function(n) put(frame .. ' delete ' .. n) end)
            DB.Insert(chat('a', 'r'))
            DB.DeleteWithWhere('delete from "chat" where "RoomId" = ?', { 'r' }, function(n) put(frame .. ' where ' .. n) end)
            DB.Insert(chat('b', "it's"))
            DB.DeleteWithWhere([[delete from "chat" where "RoomId" = 'it''s']], function(n) put(frame .. ' text ' .. n) end)
            DB.Insert(chat('c', 'r'))
            DB.Insert(chat('d', 'r'))
            DB.DeleteAllChatData(function(n) put(frame .. ' all ' .. n) end)
            DB.Insert(chat('e', 'r'), function(n) put(frame .. ' insert ' .. n) end)
            DB.Insert(chat('e', 'r'), function(n) put(frame .. ' again ' .. n) end)
            DB.Count(0, 1, 'r', function(n) put(frame .. ' count ' .. n) end)
            """);

        Assert.Equal(
            ["insert 1", "again 0", "seq 1", "replace 1", "seq 4", "delete 1", "delete 0", "where 1", "text 1", "all 2", "insert 1", "again 0", "count 1"],
            got.Select(line => line[(line.IndexOf(' ') + 1)..]));
        var frames = got.Select(line => int.Parse(line[..line.IndexOf(' ')])).ToList();
        Assert.Equal(frames.Order().Distinct(), frames);
    }

    [Fact]
    public void Values_the_facade_does_not_serve_never_call_back()
    {
        using var script = OpenPlayer();

        var got = script.Await(1, """
            local function never() put('called') end
            DB.Insert('not a row', never)
            DB.Insert(nil, never)
            DB.InsertOrReplace(DB.NewCustomData('k'), never)
            DB.InsertOrReplaceAllTask({}, never)
            DB.InsertOrReplaceAllTask({ 'text' }, never)
            DB.InsertOrReplaceAllTask({ [2] = chat('k', 'r') }, never)
            DB.DeleteWithWhere('', never)
            DB.DeleteWithWhere(nil, never)
            DB.Execute4Mail('', never)
            DB.ExecuteScalar4Mail(nil, never)
            DB.InsertOrReplaceCustomData(chat('k', 'r'), never)
            DB.Count(0, 1, 'r', function() put('done') end)
            """);

        Assert.Equal(["done"], got);
    }

    [Fact]
    public void Sender_profiles_are_read_later_or_at_once()
    {
        using var script = OpenPlayer();

        var got = script.Await(1, """
            local user = CS.ChatUserInfoDataStruct()
            user.Key, user.UserName, user.VipEndTime = 'u1', 'Ann', math.maxinteger
            DB.InsertOrReplace(user)
            DB.GetChatUserInfoAsync('u1', function(row) put(row.UserName) end)
            """);
        script.Run("""
            put(DB.GetChatUserInfoSync('u1').VipEndTime == math.maxinteger)
            put(DB.GetChatUserInfoSync('nobody'))
            """);

        Assert.Equal(["Ann", "true", "nil"], script.Got());
        Assert.Equal(["Ann"], got);
    }

    [Fact]
    public void Mail_queries_page_count_unread_and_map_fields()
    {
        using var script = OpenPlayer();
        script.Run("""
            local first = mail('m1', 1, 1, 0, 200)
            first.PbByteStream = '\7\0\7'
            DB.InsertOrReplaceAllTask({ first, mail('m2', 1, 2, 1, 200), mail('m3', 1, 3, 0, 100), mail('m4', 1, 4, 0, 101), mail('m5', 2, 5, 0, 200) })
            """);

        var got = script.Await(8, """
            DB.QueryMail(1, 4, 2, keys)
            DB.QueryMail(1, 10, 0, keys)
            DB.QueryMailUnReadCount(1, 100, put)
            DB.GetMail('m1', function(row) put(#row.PbByteStream .. ':' .. string.byte(row.PbByteStream, 3)) end)
            DB.QueryMailFields('select "Key", "Uuid" from "mail" where "Tab" = ? order by "Uuid"', { 2 }, function(rows)
                local e = rows:GetEnumerator()
                e:MoveNext()
                put(e.Current.Key .. ' ' .. e.Current.Uuid .. ' ' .. e.Current.Tab)
            end)
            DB.Execute4Mail('update "mail" set "Collect" = 1 where "Tab" = 1', put)
            DB.ExecuteScalar4Mail('select count(*) from "mail" where "Collect" = ?', { 1 }, put)
            DB.QueryMailFields('', keys)
            """);

        Assert.Equal(["m3,m2", "m4,m3,m2,m1", "2", "3:7", "m5 5 0", "4", "4", ""], got);
    }

    [Fact]
    public void Mails_and_kept_mails_are_updated_and_deleted()
    {
        using var script = OpenPlayer();

        var got = script.Await(7, """
            local m1, m2 = mail('m1', 1, 1), mail('m2', 1, 2)
            DB.InsertOrReplaceAllTask({ m1, m2 })
            m1.Status = 1
            DB.Update(m1)
            DB.GetMail('m1', function(row) put(row.Status) end)
            m1.Status, m2.Status = 2, 2
            DB.UpdateAllTask({ m1, m2 }, put)
            DB.DeleteMail('m1', put)
            DB.DeleteAllMailData(put)
            local k1, k2 = CS.MailCollectDataStruct(), CS.MailCollectDataStruct()
            k1.Key, k2.Key = 'k1', 'k2'
            DB.InsertOrReplaceAllTask({ k1, k2 }, put)
            DB.DeleteCollectMail('k1', put)
            DB.DeleteAllMailCollectData(put)
            """);

        Assert.Equal(["1", "2", "1", "1", "2", "1", "1"], got);
    }

    [Fact]
    public void Kept_mails_from_a_script_table_go_to_their_own_table_and_page_latest_first()
    {
        using var script = OpenPlayer();

        var got = script.Await(4, """
            local kept = {}
            for i = -1, 3 do
                local k = CS.MailCollectDataStruct()
                k.Key, k.CollectTime = 'k' .. i, i * 10
                kept[#kept + 1] = k
            end
            kept.notAnIndex = chat('x', 'r')
            DB.InsertOrReplaceAllTask(kept, put)
            DB.QueryMailCollect(0, 0, keys)
            DB.QueryMailCollect(20, 2, keys)
            DB.ExecuteScalar4Mail('select count(*) from "mailCollect"', put)
            """);

        Assert.Equal(["5", "k3,k2,k1,k0", "k1,k0", "5"], got);
    }

    [Fact]
    public void Custom_data_is_kept_under_its_key_until_the_table_is_dropped()
    {
        using var script = OpenPlayer();

        var got = script.Await(6, """
            data = DB.NewCustomData('settings')
            put(data.Content)
            data.Content = '{"volume":3}'
            DB.InsertOrReplaceCustomData(data, put)
            data.Content = 'changed'
            DB.UpdateCustomData(data)
            DB.GetCustomData('settings', function(row) put(row.Content) end)
            DB.DeleteCustomData('settings', put)
            DB.InsertOrReplaceCustomData(data)
            DB.DropCustomData(function() put('dropped') end)
            DB.GetCustomData('settings', put)
            """);
        var afterDrop = script.AwaitOne("DB.InsertOrReplaceCustomData(data, put)");
        var reopened = script.AwaitOne("DB.InitDataBase(uid) DB.InsertOrReplaceCustomData(data, put)");

        Assert.Equal(["nil", "1", "changed", "1", "dropped", "nil"], got);
        Assert.Equal("-1", afterDrop);
        Assert.Equal("1", reopened);
    }

    [Fact]
    public void Switching_players_drops_pending_callbacks_and_keeps_pending_writes_in_the_first_file()
    {
        using var script = OpenPlayer("first");

        var inSecond = script.AwaitOne("""
            DB.Insert(chat('k', 'r'), function() put('dropped callback') end)
            DB.InitDataBase('second')
            DB.Get('k', function(row) put(row ~= nil) end)
            """);
        var inFirst = script.AwaitOne("DB.InitDataBase('first') DB.Get('k', function(row) put(row ~= nil) end)");

        Assert.Equal(("false", "true"), (inSecond, inFirst));
    }

    [Fact]
    public void A_corrupt_player_file_logs_each_failed_table_and_queries_report_failure()
    {
        using var script = new LuaDatabaseScript();
        Directory.CreateDirectory(script.Folder.PathOf("DB/broken"));
        var garbage = Enumerable.Repeat((byte)0x5A, 4096).ToArray();
        File.WriteAllBytes(script.Folder.PathOf("DB/broken/gameData.db"), garbage);

        var got = script.Await(3, """
            DB.InitDataBase('broken')
            DB.Count(0, 10, 'r', put)
            DB.GetByRoomId('r', keys)
            DB.Insert(chat('k', 'r'), put)
            """);

        Assert.Equal(["0", "none", "-1"], got);
        foreach (var type in new[] { "MailDataStruct", "MailCollectDataStruct", "ChatUserInfoDataStruct", "ChatDataStruct", "CustomDataStruct" })
            Assert.Contains($"CreateTable ({type}) failed", script.Folder.Lines);
        script.Folder.AwaitLine("[DatabaseThread Exception]SQLite.SQLiteException");
        script.Run("DB.Release()");
        Assert.Equal(garbage, File.ReadAllBytes(script.Folder.PathOf("DB/broken/gameData.db")));
        Assert.Equal("1", script.AwaitOne("DB.InitDataBase('fine') DB.Insert(chat('k', 'r'), put)"));
    }

    [Fact]
    public void DeleteAllFile_removes_every_player_folder()
    {
        using var script = OpenPlayer("a");
        script.Run("DB.InitDataBase('b') DB.Release()");

        script.Run("DB.DeleteAllFile()");

        Assert.False(Directory.Exists(script.Folder.PathOf("DB")));
        Assert.Contains("删除所有数据库文件", script.Folder.Lines);
    }
}
