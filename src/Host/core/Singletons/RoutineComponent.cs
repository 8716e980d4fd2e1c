using System.Collections;
using Engine;

/// <summary>
/// The component on which the host starts and stops routines, with a one-slot "run this next frame" operation:
/// of several actions handed over in one frame only the last runs.
/// </summary>
public class RoutineComponent : Behaviour
{
    public delegate void NextFrameAction();

    private NextFrameAction? nextFrameAction;

    public void ExeNextFrameAction(NextFrameAction action)
    {
        nextFrameAction = action;
        StartRoutine(NextFrameCallback());
    }

    public IEnumerator NextFrameCallback()
    {
        yield return WaitForNextFrame.instance;
        // Emptied before running, so an action that hands over a new one does not lose it.
        var action = nextFrameAction;
        nextFrameAction = null;
        action?.Invoke();
    }
}
