namespace Lunet;

/// <summary>Up to six typed arguments of a call, pushed without boxing; slots past <see cref="Count"/> are unused.</summary>
internal readonly struct CallArguments<T1, T2, T3, T4, T5, T6>(int count, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
{
    public int Count => count;

    public void Push(ObjectTranslator translator, IntPtr L)
    {
        if (count > 0)
            ValuePusher<T1>.Push(translator, L, a1);
        if (count > 1)
            ValuePusher<T2>.Push(translator, L, a2);
        if (count > 2)
            ValuePusher<T3>.Push(translator, L, a3);
        if (count > 3)
            ValuePusher<T4>.Push(translator, L, a4);
        if (count > 4)
            ValuePusher<T5>.Push(translator, L, a5);
        if (count > 5)
            ValuePusher<T6>.Push(translator, L, a6);
    }
}
