using Engine;
using Engine.Native;
using SDK.BaseCore;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class ProcessNodeTests : IDisposable
{
    private readonly UpdateRig rig = new();
    private readonly DesktopNativeActivity activity = new();

    public ProcessNodeTests()
    {
        NativePlatform.currentActivity = activity;
        SDKManager.Instance.InitSDKInstance();
    }

    public void Dispose()
    {
        NativePlatform.currentActivity = null;
        rig.Dispose();
    }

    public static TheoryData<string> QuitButtons => new() { "cancel", "close" };

    [Theory]
    [MemberData(nameof(QuitButtons))]
    public void The_failure_dialog_offers_retry_and_quit_and_cancel_or_close_quit_the_game(string button)
    {
        var node = new ProcessNodeBase(rig.BlackBoard, null);
        var retries = 0;

        node.OnRequestFailed(25, 24, 11, () => retries++, node.OnExitClicked, node.OnExitClicked);
        var shown = (rig.Box.Ok, rig.Box.Cancel, rig.Box.Content, rig.Box.Title, rig.Box.ShowAIHelper, rig.Box.ShowMask);
        if (button == "cancel")
            rig.Box.OnCancelClicked();
        else
            rig.Box.OnCloseClicked();
        rig.Frame(0.6f);

        // An empty title shows the launcher's default title.
        Assert.Equal(("Retry", "Quit", "Some resources could not be downloaded. Please check your network and try again.", "Notice", true, false), shown);
        Assert.Equal((0, true), (retries, Application.quitRequested));
    }

    [Fact]
    public void Ok_runs_the_retry_and_leaves_the_game_running()
    {
        var node = new ProcessNodeBase(rig.BlackBoard, null);
        var retries = 0;

        node.OnRequestFailed(25, 24, 10, () => retries++, node.OnExitClicked, node.OnExitClicked);
        rig.Box.OnOkClicked();
        rig.Frame(0.6f);

        Assert.Equal((1, false, false), (retries, Application.quitRequested, rig.Box.IsShown));
    }

    [Fact]
    public void A_tree_runs_its_nodes_in_order_as_its_owner_moves_it_on_and_then_its_end_action()
    {
        var tree = new ProcessTree(rig.BlackBoard);
        var order = new List<string>();
        var nodes = Enumerable.Range(0, 3).Select(i => new RecordingNode(rig.BlackBoard, order, "node" + i)).ToList();
        foreach (var node in nodes)
            tree.AddNode(node);
        tree.SetFinishDelegate(() => order.Add("end"));

        tree.Start();
        foreach (var node in nodes)
            tree.OnNext(node);

        Assert.Equal(["init node0", "init node1", "init node2", "start node0", "start node1", "start node2", "end"], order);
        Assert.Equal([0, 1, 2], nodes.Select(n => n.GetIndex()));
        Assert.Equal((3, null), (tree.GetAddIndex(), tree.GetNodeBase(3)));
    }

    [Fact]
    public void The_script_logic_node_finishes_at_once_with_full_progress()
    {
        var finished = 0;
        var node = new ProcessNodeLuaLogic(rig.BlackBoard, () => finished++);

        node.OnEnter("state_AssetsUpdate");

        Assert.Equal((1, 1f, true), (finished, node.GetProcessValue(), node.IsNewestVersion()));
    }

    private sealed class RecordingNode(ProcessTreeBlackMav blackBoard, List<string> order, string name) : ProcessNodeBase(blackBoard, null)
    {
        public override void InitProcess() => order.Add("init " + name);

        public override void OnStart() => order.Add("start " + name);
    }
}
