using Engine;

namespace Host.Tests.scripting.Database;

[Collection(EngineCollection.Name)]
public class DatabaseFrameDriverTests
{
    [Fact]
    public void The_engine_loop_hands_finished_tasks_back_one_per_frame_in_order()
    {
        var loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        using var folder = new DatabaseTestFolder(DatabaseManager.Instance);
        DatabaseFrameDriver.Attach();
        folder.Open();
        var arrivals = new List<(string Name, int Frame)>();
        folder.Manager.Insert(new ChatDataStruct { Key = "k1", Msg = "a" }, "", _ => arrivals.Add(("first", Time.frameCount)));
        folder.Manager.Insert(new ChatDataStruct { Key = "k2", Msg = "b" }, "", _ => arrivals.Add(("second", Time.frameCount)));

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (arrivals.Count < 2 && DateTime.UtcNow < deadline)
            loop.RunFrame();

        Assert.NotNull(SceneObject.Find("DatabaseManager"));
        Assert.Equal(new[] { "first", "second" }, arrivals.Select(a => a.Name));
        Assert.True(arrivals[1].Frame > arrivals[0].Frame);
    }
}
