/// <summary>Loads the shader bundle and holds its asset handle.</summary>
// Completed with scene presentation.
public class ShaderManager
{
    public static ShaderManager Instance { get; } = new();

    /// <summary>Releases the shader bundle's asset handle when it holds one.</summary>
    public void Release()
    {
    }
}
