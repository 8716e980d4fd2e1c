namespace Engine.UI;

/// <summary>A controller that lays out its children (set after the object's own self controllers).</summary>
public interface ILayoutGroup : ILayoutController
{
}
