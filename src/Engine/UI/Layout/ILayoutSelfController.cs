namespace Engine.UI;

/// <summary>A controller that sizes its own rect (set before the object's layout groups).</summary>
public interface ILayoutSelfController : ILayoutController
{
}
