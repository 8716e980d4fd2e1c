namespace World.Region;

public static class RenderFactoryType
{
    public static int STATIC = 0;
    public static int GLOBAL = 1;
    public static int DYNAMIC = 2;
    public static int COUNT = 3;
}
