namespace Lunet;

/// <summary>
/// Conversions for hand-written host functions (see <see cref="LuaRegistry.RegisterRawMethod"/>) that work on the
/// stack of the state they were called with.
/// </summary>
public static class LuaStack
{
    /// <summary>The value at <paramref name="index"/> as a host value: host objects, texts, numbers (long or double), tables, functions.</summary>
    public static object? ToObject(IntPtr L, int index) => Translator(L).ToObject(L, index);

    /// <summary>The value at <paramref name="index"/> converted to <typeparamref name="T"/>; an invalid-cast error when it does not convert.</summary>
    public static T Get<T>(IntPtr L, int index) => ValueReader<T>.Read(Translator(L), L, index);

    public static void Push<T>(IntPtr L, T value) => ValuePusher<T>.Push(Translator(L), L, value);

    private static ObjectTranslator Translator(IntPtr L) =>
        ObjectTranslator.FromState(L) ?? throw new InvalidOperationException("the state belongs to no script environment");
}
