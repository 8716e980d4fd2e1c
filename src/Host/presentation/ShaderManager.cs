/// <summary>Loads the shader bundle and holds its asset handle.</summary>
// Stand-in until scene presentation: loads no shader bundle yet.
public class ShaderManager
{
    public static ShaderManager Instance { get; } = new();

    /// <summary>Releases the shader bundle's asset handle when it holds one.</summary>
    public void Release()
    {
    }
}
