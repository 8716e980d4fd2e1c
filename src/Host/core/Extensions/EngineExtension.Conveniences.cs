using System.Collections;
using Engine;
using Engine.Networking;
using Engine.UI;

public static partial class EngineExtension
{
    private const string UiSpriteFolder = "Sprites/UI/";

    public static void SetParticleColor(this ParticleSystem? particleSystem, Color color)
    {
        if (!particleSystem.IsAlive())
            return;
        var main = particleSystem!.main;
        main.startColor = new MinMaxGradient(color);
    }

    public static void SetFov(this VirtualCamera? virtualCamera, float fov)
    {
        if (virtualCamera.IsAlive())
            virtualCamera!.lens = virtualCamera.lens with { fieldOfView = fov };
    }

    /// <summary>Sets the sprite "Sprites/UI/{name}" of the built-in resources on the image, at once despite the name.</summary>
    public static void LoadAsync(this Image? image, string spriteName)
    {
        if (!image.IsAlive())
            return;
        var sprite = LoadResourceSprite(UiSpriteFolder + spriteName);
        if (sprite is not null)
            image!.sprite = sprite;
    }

    /// <summary>
    /// When the director plays the timeline of that name, binds <paramref name="bindingObj"/> to the first output whose
    /// stream is named <paramref name="trackName"/>; false when the timeline or the track does not match.
    /// </summary>
    public static bool TrySetGenericBinding(this PlayableDirector director, string timelineName, string trackName, EngineObject? bindingObj)
    {
        var asset = director.playableAsset;
        if (asset is null || asset.name != timelineName)
            return false;
        foreach (var output in asset.outputs)
        {
            if (output.streamName == trackName && output.sourceObject is { } source)
            {
                director.SetGenericBinding(source, bindingObj);
                return true;
            }
        }

        return false;
    }

    public static int GetDownloadHandlerDataByteArrayLength(this DownloadHandler handler) => handler.data?.Length ?? 0;

    /// <summary>Adds the field only when both its name and its value are non-empty.</summary>
    public static void AddFieldExt(this WebForm form, string? fieldName, string? fieldValue)
    {
        if (!string.IsNullOrEmpty(fieldName) && !string.IsNullOrEmpty(fieldValue))
            form.AddField(fieldName, fieldValue);
    }

    /// <summary>Resets a copy of the enumerator; the caller's enumerator keeps its position.</summary>
    public static void ResetLua(this List<ChatDataStruct>.Enumerator enumerator) => ((IEnumerator)enumerator).Reset();

    /// <summary>Resets a copy of the enumerator; the caller's enumerator keeps its position.</summary>
    public static void ResetLua2(this List<Type>.Enumerator enumerator) => ((IEnumerator)enumerator).Reset();

    /// <summary>Appends the item to the key's list, creating the list when the key is missing.</summary>
    public static void TryAddElement<T>(this Dictionary<long, List<T>> lists, long key, T item)
    {
        if (lists.TryGetValue(key, out var list))
            list.Add(item);
        else
            lists[key] = new List<T> { item };
    }

    private static Sprite? LoadResourceSprite(string name)
    {
        var bytes = Resources.LoadBytes(name);
        if (bytes is null)
            return null;
        var texture = new Texture2D(1, 1);
        return texture.LoadImage(bytes) ? Sprite.Create(texture) : null;
    }
}
