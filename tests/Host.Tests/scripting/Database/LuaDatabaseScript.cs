using Lunet;

namespace Host.Tests.scripting.Database;

/// <summary>
/// A script environment driving the database facade on the process-wide manager in a temporary data folder.
/// Scripts report through the global function "put", which appends the text of its argument to "got".
/// </summary>
internal sealed class LuaDatabaseScript : IDisposable
{
    private const string Prelude = """
        DB = CS.Base.LuaDatabaseManager
        got = {}
        frame = 0
        function put(value) got[#got + 1] = tostring(value) end
        function split(seq)
            local rows = {}
            local e = seq:GetEnumerator()
            while e:MoveNext() do rows[#rows + 1] = e.Current end
            return rows
        end
        function keys(seq)
            if seq == nil then put('none') return end
            local found = {}
            for i, row in ipairs(split(seq)) do found[i] = row.Key end
            put(table.concat(found, ','))
        end
        function chat(key, room, seq, time, sendTime)
            local c = CS.ChatDataStruct()
            c.Key, c.RoomId, c.SeqId, c.CreateTime, c.SendLocalTime = key, room, seq or 0, time or 0, sendTime or 0
            return c
        end
        function mail(key, tab, uuid, status, expire)
            local m = CS.MailDataStruct()
            m.Key, m.Tab, m.Uuid, m.Status, m.ExpireTime = key, tab, uuid, status or 0, expire or 0
            return m
        end
        """;

    private readonly LuaEnv env = new();

    public LuaDatabaseScript()
    {
        ScriptingScriptClasses.Register();
        Folder = new DatabaseTestFolder(DatabaseManager.Instance);
        env.DoString(Prelude);
        Folder.BeforeFrame = frame => env.Global.Set("frame", frame);
    }

    public DatabaseTestFolder Folder { get; }

    public LuaTable Global => env.Global;

    public void Run(string chunk) => env.DoString(chunk);

    /// <summary>What the scripts have put so far, without running a frame.</summary>
    public List<string> Got()
    {
        var got = env.Global.Get<LuaTable>("got");
        return [.. Enumerable.Range(1, got.Length).Select(i => got.Get<long, string>(i))];
    }

    /// <summary>Runs <paramref name="chunk"/>, then frames until the scripts have put <paramref name="count"/> more values; returns those.</summary>
    public List<string> Await(int count, string chunk)
    {
        var before = Got().Count;
        Run(chunk);
        Folder.RunFramesUntil(() => env.Global.Get<LuaTable>("got").Length >= before + count);
        return Got().Skip(before).ToList();
    }

    public string AwaitOne(string chunk) => Assert.Single(Await(1, chunk));

    public void Dispose()
    {
        Folder.Dispose();
        env.Dispose();
    }
}
