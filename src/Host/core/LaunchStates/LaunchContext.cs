/// <summary>The launch machine's shared context; it carries no data.</summary>
public class LaunchContext
{
    public static LaunchContext? Instance { get; private set; }

    public LaunchContext()
    {
        Instance = this;
    }
}
