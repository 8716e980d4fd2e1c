using System.Reflection;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// An event as the scripts use it: <c>obj:Event("+", fn)</c> subscribes and <c>obj:Event("-", fn)</c> unsubscribes
/// (<c>CS.Class.Event("+", fn)</c> for a static one). The same function unsubscribes what it subscribed.
/// </summary>
internal sealed class EventAccessor : ILuaCallable
{
    private readonly string name;
    private readonly int operationSlot;
    private readonly MemberInvoker add;
    private readonly MemberInvoker remove;

    public EventAccessor(string name, EventInfo info)
    {
        this.name = name;
        operationSlot = info.GetAddMethod()!.IsStatic ? 1 : 2;
        add = new MemberInvoker(() => InvokerBuilder.EventAccess(info, true, operationSlot + 1));
        remove = new MemberInvoker(() => InvokerBuilder.EventAccess(info, false, operationSlot + 1));
    }

    public int Invoke(ObjectTranslator translator, IntPtr L) =>
        (lua_type(L, operationSlot) == LUA_TSTRING ? lua_tostring(L, operationSlot) : null) switch
        {
            "+" => add.Invoke(translator, L),
            "-" => remove.Invoke(translator, L),
            _ => throw new LuaException($"{name}: the first argument must be \"+\" or \"-\""),
        };
}
