namespace World.Region;

/// <summary>How a resource draws: one call per placement, or instanced in batches.</summary>
public static class RenderProcessType
{
    public static int SINGLE = 1;
    public static int INSTANCE = 2;
    public static int COUNT = 2;
}
