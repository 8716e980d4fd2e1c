using Engine;

/// <summary>A test component: two immediate-mode buttons move the listed renderers between the battle layer and a spare one.</summary>
public class TestBattleMask : Behaviour
{
    public const string AddLabel = "添加    ——————————————";
    public const string RemoveLabel = "删除    ——————————————";

    public static int s_Battle_layer = 15;
    public static int s_Orphan_layer = 22;

    public List<Renderer> renderers = new();
    public List<Mesh> meshs = new();
    public Material? mat;
    public bool isOpen;

    protected override void OnGUI()
    {
        if (ImmediateLayout.Button(AddLabel))
            MoveTo(s_Orphan_layer);
        if (ImmediateLayout.Button(RemoveLabel))
            MoveTo(s_Battle_layer);
    }

    private void MoveTo(int layer)
    {
        foreach (var renderer in renderers)
        {
            if (renderer.IsAlive())
                renderer.sceneObject.layer = layer;
        }
    }
}
