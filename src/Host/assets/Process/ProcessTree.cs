/// <summary>A sequence of update nodes run one after the other; nothing in the start-up update uses one.</summary>
public class ProcessTree
{
    private readonly List<ProcessNodeBase> _list_node = new();
    private int _doIndex;
    private Action? _endAction;
    private Action? _processAction;

    public ProcessTreeBlackBoard _treeBlackBoard;

    public ProcessTree(ProcessTreeBlackBoard treeBlackBoard)
    {
        _treeBlackBoard = treeBlackBoard;
    }

    /// <summary>The progress action is kept for the owner; the tree never calls it.</summary>
    public Action? ProcessAction => _processAction;

    public int GetAddIndex() => _list_node.Count;

    public void AddNode(ProcessNodeBase node)
    {
        node._index = _list_node.Count;
        _list_node.Add(node);
    }

    public ProcessNodeBase? GetNodeBase(int index) => index >= 0 && index < _list_node.Count ? _list_node[index] : null;

    public void SetProcessDelegate(Action? action) => _processAction = action;

    public void SetFinishDelegate(Action? action) => _endAction = action;

    public void Start()
    {
        foreach (var node in _list_node)
            node.InitProcess();
        _doIndex = 0;
        Run(GetNodeBase(0));
    }

    /// <summary>Runs the node after <paramref name="node"/>, or ends the tree when there is none.</summary>
    public void OnNext(ProcessNodeBase node)
    {
        _doIndex = node.GetIndex() + 1;
        var next = GetNodeBase(_doIndex);
        if (next is null)
            OnEnd();
        else
            Run(next);
    }

    public void OnEnd() => _endAction?.Invoke();

    public void Exit() => GetNodeBase(_doIndex)?.OnExit();

    public void Release()
    {
        _list_node.Clear();
        _endAction = null;
        _doIndex = 0;
    }

    private static void Run(ProcessNodeBase? node) => node?.OnEnter(node.LogNameStr);
}
