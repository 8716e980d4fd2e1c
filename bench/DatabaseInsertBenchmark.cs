using BenchmarkDotNet.Attributes;
using SQLite;

namespace Bench;

/// <summary>
/// 10,000 chat rows inserted as one batch through the database manager (copy, worker thread, hand-back)
/// against the same batch straight through the object-relational layer in one transaction, on a file with the same settings.
/// </summary>
[MemoryDiagnoser]
public class DatabaseInsertBenchmark
{
    private const int RowCount = 10_000;
    private const string ManagerFile = "DB/bench/gameData.db";
    private string folder = "";
    private List<ChatDataStruct> rows = [];
    private DatabaseManager manager = null!;
    private SQLiteConnection direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "dbbench-" + Guid.NewGuid().ToString("N"));
        DatabaseManager.DataFolder = folder;
        rows = Enumerable.Range(0, RowCount).Select(MakeRow).ToList();

        manager = new DatabaseManager();
        manager.Initialize(ManagerFile, null);
        var created = false;
        manager.CreateTable<ChatDataStruct>(_ => created = true);
        RunFramesUntil(() => created);

        direct = new SQLiteConnection(Path.Combine(folder, "direct.db"));
        direct.ExecuteScalar<string>("pragma journal_mode=WAL");
        direct.Execute("pragma synchronous=NORMAL");
        direct.CreateTable<ChatDataStruct>();
    }

    [IterationSetup]
    public void EmptyTables()
    {
        direct.DeleteAll<ChatDataStruct>();
        var emptied = false;
        manager.DeleteAll<ChatDataStruct>(_ => emptied = true);
        RunFramesUntil(() => emptied);
        Checkpoint(direct);
        using var managerFile = new SQLiteConnection(Path.Combine(folder, ManagerFile));
        Checkpoint(managerFile);
    }

    /// <summary>Folds the write-ahead log back into the file, so no iteration pays for an earlier one's checkpoint.</summary>
    private static void Checkpoint(SQLiteConnection connection) => connection.ExecuteScalar<int>("pragma wal_checkpoint(TRUNCATE)");

    [Benchmark(Baseline = true)]
    public int DirectInsertAllInOneTransaction() => direct.InsertAll(rows, "");

    [Benchmark]
    public int ManagerInsertAll()
    {
        var inserted = -2;
        manager.InsertAll(rows, "", count => inserted = count);
        RunFramesUntil(() => inserted != -2);
        return inserted;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.Release();
        direct.Close();
        Directory.Delete(folder, recursive: true);
    }

    private void RunFramesUntil(Func<bool> done)
    {
        while (!done())
        {
            manager.UpdateTask();
            Thread.Yield();
        }
    }

    private static ChatDataStruct MakeRow(int i) => new()
    {
        Key = $"chat-{i}",
        RoomId = $"room-{i % 8}",
        Group = "world",
        SeqId = i,
        SenderUid = $"user-{i % 97}",
        CreateTime = 1_700_000_000 + i,
        SendLocalTime = 1_700_000_000_000L + i,
        Msg = $"message number {i} with a little text",
        JsonStr = "{\"a\":1}",
        WorldId = 3,
    };
}
