namespace Engine.UI;

/// <summary>Something that sets rect sizes and positions in the layout pass, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
