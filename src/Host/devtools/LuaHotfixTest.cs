using Engine;
using Engine.UI;

/// <summary>A test component that logs one fixed line when it starts, through an operation the scripts may replace.</summary>
public class LuaHotfixTest : Behaviour
{
    public Button? btn1;

    public Button? btn2;

    protected override void Start() => TestDebug();

    public void TestDebug() => Debug.Log("LuaHotfixTest : 111");
}
