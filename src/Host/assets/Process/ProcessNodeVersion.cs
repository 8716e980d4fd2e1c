/// <summary>The update step that asks for the client parameters; it finishes whatever the answer.</summary>
public class ProcessNodeVersion : ProcessNodeBase
{
    public ProcessNodeVersion(ProcessTreeBlackMav blackBoard, Action? action)
        : base(blackBoard, action)
    {
    }

    public override int ProcessTotalCount() => 1;

    public override void OnStart()
    {
        if (GameLauncher.MavModule is { } mav)
            mav.RequestClientParam(LogNameStr, OnRequestClientParamComplete);
        else
            OnRequestClientParamComplete(false);
    }

    public void OnRequestClientParamComplete(bool isSuccess) => Finish();
}
