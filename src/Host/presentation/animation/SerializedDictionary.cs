using Engine.Assets;

namespace RenderTools.AnimInstance;

/// <summary>
/// A dictionary that survives saving as two parallel lists. Loading pairs the lists index by index; lists of unequal
/// length (a damaged or hand-edited asset) give as many pairs as the shorter list holds, with one warning.
/// </summary>
public class SerializedDictionary<TKey, TValue> : ISaveCallbacks where TKey : notnull
{
    public List<TKey> m_Keys = new();
    public List<TValue> m_Values = new();

    [NotSaved]
    public Dictionary<TKey, TValue> m_Dictionary = new();

    public Dictionary<TKey, TValue> dictionary => m_Dictionary;

    public void OnBeforeSerialize()
    {
        m_Keys.Clear();
        m_Values.Clear();
        foreach (var (key, value) in m_Dictionary)
        {
            m_Keys.Add(key);
            m_Values.Add(value);
        }
    }

    public void OnAfterDeserialize()
    {
        m_Dictionary.Clear();
        var pairs = Math.Min(m_Keys.Count, m_Values.Count);
        if (m_Keys.Count != m_Values.Count)
            Log.Warning($"a saved dictionary holds {m_Keys.Count} keys and {m_Values.Count} values; {pairs} pairs loaded");
        for (var i = 0; i < pairs; i++)
        {
            if (m_Keys[i] is { } key)
                m_Dictionary[key] = m_Values[i];
        }
    }
}
