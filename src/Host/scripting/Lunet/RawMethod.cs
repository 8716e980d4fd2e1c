namespace Lunet;

/// <summary>
/// A hand-written member function: it reads its arguments straight from the stack (an instance member's object
/// is argument 1) and returns the count of results it pushed. Its exceptions reach the script as errors.
/// </summary>
internal sealed class RawMethod(KeraLua.LuaFunction function, bool isStatic) : ILuaCallable
{
    public bool IsStatic => isStatic;

    public int Invoke(ObjectTranslator translator, IntPtr L) => function(L);
}
