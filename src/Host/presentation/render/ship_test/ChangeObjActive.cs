using Engine;

namespace ship_test;

/// <summary>A test component holding four scene objects; it does nothing with them.</summary>
public class ChangeObjActive : Behaviour
{
    public SceneObject? obj_01B_Q;
    public SceneObject? obj_02B_W;
    public SceneObject? obj_03B_E;
    public SceneObject? obj_04B_R;
}
