using Engine;
using Host.Tests.core.Extensions;
using Lunet;

namespace Host.Tests.core;

[Collection(EngineCollection.Name)]
public sealed class CoreScriptClassesTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LuaEnv env = new();

    public CoreScriptClassesTests() => CoreScriptClasses.Register();

    public void Dispose() => env.Dispose();

    [Fact]
    public void Scripts_call_the_extension_operations_as_methods_of_the_engine_objects()
    {
        var parent = new SceneObject("Grid") { layer = 6 };
        var template = SceneObject.CreateDetached("Cell");
        env.Global.Set("parent", parent);
        env.Global.Set("template", template);
        env.Global.Set("ui", new SceneObject("ui", typeof(RectTransform)).transform);
        var result = env.DoString("""
            parent:SetPositionX(3)
            parent.transform:AddLocalPositionY(2)
            local x, y, z = parent:GetPositionEx()
            local child = parent:AddChild(template, -1)
            ui:SetSizeDeltaEx(40, 30)
            local w, h = ui:GetSizeDeltaEx()
            return x, y, z, child.name, child.layer, child.transform:GetFullHierarchyPath(), w, h, parent:IsNotNull()
            """);
        Assert.Equal(new object?[] { 3.0, 2.0, 0.0, "Cell", 6L, "Grid/Cell", 40.0, 30.0, true }, result);
    }

    [Fact]
    public void The_extension_play_and_the_animations_own_play_share_one_name()
    {
        var clip = new AnimationClip("open", 2f);
        var animation = new SceneObject("door").AddComponent<Animation>();
        animation.AddClip(clip, "open");
        env.Global.Set("anim", animation);
        var result = env.DoString("""
            anim:Play('open', 0.5)
            local time = anim:GetAnimationLengthByName('open') * 0.5
            anim:Stop()
            return time, anim:Play('open'), anim:Play('missing')
            """);
        Assert.Equal(new object?[] { 1.0, true, false }, result);
    }

    [Fact]
    public void Core_helpers_are_offered_as_static_functions_only_as_far_as_registered()
    {
        var obj = new SceneObject("obj");
        env.Global.Set("obj", obj);
        var result = env.DoString("""
            CS.EngineExtension.SafeSetActiveSelf(obj, false)
            local hidden = pcall(function() return CS.StringUtls.IsNullOrEmpty('') end)
            return CS.EngineExtension.ToSingle('1.5'), CS.StringUtls.GetFormattedInt(1500), CS.StringUtls.S2Sec(1234),
                CS.StringUtls.FormatDBString("it's"), hidden, CS.ImageUtils.defaultSprite
            """);
        Assert.Equal(new object?[] { 1.5, "1.5K", "1,234", "'it''s'", false, ImageUtils.defaultSprite }, result);
        Assert.False(obj.activeSelf);
    }
}
