namespace Lunet;

/// <summary>A compiled member call: reads its arguments from the stack, calls the member, pushes the results and returns their count.</summary>
internal delegate int LuaInvoker(ObjectTranslator translator, IntPtr L, int argumentCount);
