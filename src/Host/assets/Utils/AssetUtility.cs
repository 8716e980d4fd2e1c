using System.Reflection;
using Engine;

namespace MavScript;

/// <summary>Type names as the scripts ask for assets, and the player's own copies of shaders.</summary>
public static class AssetUtility
{
    private const string EngineRootNamespace = "Engine";
    private const string EngineAssemblyName = "Engine";

    /// <summary>
    /// The type of that full name: the host's own first, then the engine's (also without its namespace), then any
    /// loaded assembly's; null, with an error, when none has it.
    /// </summary>
    public static Type? GetType(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        var type = Find(typeof(AssetUtility).Assembly, typeName)
            ?? Find(typeof(ParticleSystem).Assembly, typeName)
            ?? GetEngineType(typeName)
            ?? FindLoaded(typeName);
        if (type is null)
            Log.Error("未找到类型：" + typeName);
        return type;
    }

    /// <summary>Gives every material of the asset the shader the engine finds under the same name.</summary>
    public static void ReplaceShaders(EngineObject? asset)
    {
        switch (asset)
        {
            case Material material:
                ReplaceShader(material);
                break;
            case Shader shader:
                Shader.Find(shader.name);
                break;
            case SceneObject sceneObject:
                ReplaceInHierarchy(sceneObject);
                break;
        }
    }

    private static Type? GetEngineType(string typeName)
    {
        var fullName = typeName.Contains(EngineRootNamespace, StringComparison.Ordinal) ? typeName : EngineRootNamespace + "." + typeName;
        Assembly engine;
        try
        {
            engine = Assembly.Load(new AssemblyName(EngineAssemblyName));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }

        return Find(engine, fullName);
    }

    private static Type? FindLoaded(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Find(assembly, typeName) is { } type)
                return type;
        }

        return null;
    }

    /// <summary>A name the runtime cannot parse, as a script may send, names no type.</summary>
    private static Type? Find(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static void ReplaceShader(Material material)
    {
        if (Shader.Find(material.shader.name) is { } found)
            material.shader = found;
    }

    private static void ReplaceInHierarchy(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
            ReplaceAll(renderer.sharedMaterials);
        foreach (var particles in root.GetComponentsInChildren<ParticleSystemRenderer>(true))
        {
            ReplaceShaders(particles.sharedMaterial);
            ReplaceShaders(particles.trailMaterial);
        }

        foreach (var trail in root.GetComponentsInChildren<TrailRenderer>(true))
            ReplaceAll(trail.sharedMaterials);
    }

    private static void ReplaceAll(Material?[] materials)
    {
        foreach (var material in materials)
            ReplaceShaders(material);
    }
}
