using Engine;

namespace Host.Tests.scripting.Database;

[Collection(EngineCollection.Name)]
public class DatabaseManagerSceneTests
{
    [Fact]
    public void The_manager_is_a_component_on_its_own_kept_object_and_the_loop_hands_tasks_back_one_per_frame()
    {
        var loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        using var folder = new DatabaseTestFolder(DatabaseManager.Instance);
        folder.Open();
        var arrivals = new List<(string Name, int Frame)>();
        folder.Manager.Insert(new ChatDataStruct { Key = "k1", Msg = "a" }, "", _ => arrivals.Add(("first", Time.frameCount)));
        folder.Manager.Insert(new ChatDataStruct { Key = "k2", Msg = "b" }, "", _ => arrivals.Add(("second", Time.frameCount)));

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (arrivals.Count < 2 && DateTime.UtcNow < deadline)
            loop.RunFrame();

        var holder = SceneObject.Find("(Singleton) DatabaseManager");
        Assert.Same(folder.Manager, holder?.GetComponent<DatabaseManager>());
        Assert.True(holder!.isKeptAcrossLoads);
        Assert.Same(folder.Manager, DatabaseManager.Instance);
        Assert.Equal(new[] { "first", "second" }, arrivals.Select(a => a.Name));
        Assert.True(arrivals[1].Frame > arrivals[0].Frame);
    }

    [Fact]
    public void A_manager_already_in_the_scene_is_the_one_used()
    {
        new EngineLoop(new HeadlessBackend(), new ManualClock());
        var placed = new SceneObject("placed").AddComponent<DatabaseManager>();

        Assert.Same(placed, DatabaseManager.Instance);
        Assert.Null(SceneObject.Find("(Singleton) DatabaseManager"));
    }
}
