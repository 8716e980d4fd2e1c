using System.Reflection;

namespace LunetFixtures;

/// <summary>Integer parameters of every width, and members that would hand out reflection values.</summary>
public static class Ranges
{
    public static readonly Action Handler = () => { };

    public static Type Kind => typeof(Ranges);

    public static Type[] Kinds => [typeof(Ranges)];

    public static object Boxed => typeof(Ranges);

    public static Assembly Home => typeof(Ranges).Assembly;

    public static Type KindOf() => typeof(Ranges);

    public static void FailWrapped() => throw new TargetInvocationException("wrapped", new InvalidOperationException("inner"));

    public static int Int(int count) => count;

    public static long Long(long value) => value;

    public static byte Byte(byte value) => value;

    public static short Short(short value) => value;

    public static uint UInt(uint value) => value;

    public static ulong ULong(ulong value) => value;
}
