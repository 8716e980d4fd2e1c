namespace Engine.UI;

/// <summary>An object whose rect its parent's layout group leaves alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
