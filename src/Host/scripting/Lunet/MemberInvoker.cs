namespace Lunet;

/// <summary>A getter or setter of one property or field, compiled on first use.</summary>
internal sealed class MemberInvoker(Func<LuaInvoker> build) : ILuaCallable
{
    private LuaInvoker? invoker;

    public int Invoke(ObjectTranslator translator, IntPtr L) => (invoker ??= build())(translator, L, 0);
}
