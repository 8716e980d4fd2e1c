using Engine;

namespace Host.Tests.battle.hud;

/// <summary>
/// The HUD shader of the tests: each vertex at its anchor through the drawing camera, moved on screen by its second texture
/// coordinate in pixels, the atlas times the vertex colour.
/// </summary>
internal static class HudShader
{
    public static Shader Load() =>
        ShaderJson.Read(File.ReadAllText(Path.Combine(RepositoryFolder.Root, "tests", "Host.Tests", "battle", "hud", "HudSprite.shader.json")));
}
