using Engine;

namespace Vey;

/// <summary>The loading view: its own object plus an animated and a plain loading node.</summary>
// Stand-in until the UI toolkit: no title node yet, and the loading nodes keep their interim names.
public class UILoadingView : Behaviour
{
    public SceneObject? animationLoading;

    public SceneObject? normalLoading;

    /// <summary>Shows or hides the view and the chosen loading node; the other node is left as it is.</summary>
    public void ShowLoading(bool show, bool animation, Action? onShown)
    {
        sceneObject.SetActive(show);
        (animation ? animationLoading : normalLoading)?.SetActive(show);
    }
}
