namespace LunetFixtures;

/// <summary>A host class with one of each kind of member the scripts use.</summary>
public class Sample
{
    private int written;

    public Sample()
    {
    }

    public Sample(string name) => Name = name;

    public event Action<int>? Changed;

    public string Name { get; set; } = "";

    public int ReadOnlyValue => 42;

    public int WriteOnly { set => written = value; }

    public int Written => written;

    public int Field;

    public Shade Tint;

    public List<int> Numbers { get; } = [10, 20, 30];

    public int HandlerCount => Changed?.GetInvocationList().Length ?? 0;

    public Exception? LastThrown { get; private set; }

    public bool FinallyRan { get; private set; }

    public static readonly object Gate = new();

    public static int Twice(int value) => value * 2;

    public static void FailHoldingGate()
    {
        lock (Gate)
            throw new InvalidOperationException("held");
    }

    public static class Inner
    {
        public static string Where() => "inner";
    }

    public void Raise(int value) => Changed?.Invoke(value);

    public string Describe(int value) => "int";

    public string Describe(double value) => "double";

    public string Describe(string value) => "string";

    public string Describe(Sample value) => "sample";

    public string Describe(int first, int second, int third = 5) => $"int,int,{third}";

    public int Sum(params int[] values) => values.Sum();

    public bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public void Increment(ref int value) => value++;

    public Shade Paint(Shade shade) => shade;

    public void Fail()
    {
        try
        {
            LastThrown = new InvalidOperationException("host failure");
            throw LastThrown;
        }
        finally
        {
            FinallyRan = true;
        }
    }
}
