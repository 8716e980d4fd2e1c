namespace Lunet;

/// <summary>A host function that the scripts can call; it reads its arguments from the stack of <c>L</c> and returns the count of results it pushed.</summary>
internal interface ILuaCallable
{
    int Invoke(ObjectTranslator translator, IntPtr L);
}
