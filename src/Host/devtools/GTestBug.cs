using Engine;
using RenderTools.AnimInstance;

/// <summary>
/// Reproduces a battle rendering effect: ramps "_BattleUsePP" from 0 to 1 every <see cref="animDuration"/> seconds, with
/// "_BrightColor" white, in the property blocks of a baked-animation instance's renderers.
/// </summary>
public class GTestBug : Behaviour
{
    private static readonly int BattleUsePP = Shader.PropertyToID("_BattleUsePP");
    private static readonly int BrightColor = Shader.PropertyToID("_BrightColor");

    public AnimInstance? animInstance;
    public float animDuration = 0.5f;
    public float counter;
    public List<MeshRenderer> renderers = new();

    private readonly Action<MaterialPropertyBlock> writeBlock;

    public GTestBug() => writeBlock = WriteBlock;

    protected override void Start()
    {
        if (animInstance is not null)
            renderers = [.. animInstance.GetComponentsInChildren<MeshRenderer>(true)];
    }

    protected override void Update()
    {
        if (animInstance is null)
            return;
        counter += Time.deltaTime;
        foreach (var renderer in renderers)
            renderer.RewritePropertyBlock(animInstance.GetOrAddMaterialPropertyBlock(renderer), writeBlock);
        // The wrap follows the write, so the frame that passes the duration shows a value above 1.
        if (counter > animDuration)
            counter -= animDuration;
    }

    private void WriteBlock(MaterialPropertyBlock block)
    {
        block.SetFloat(BattleUsePP, counter / animDuration);
        block.SetColor(BrightColor, Color.white);
    }
}
