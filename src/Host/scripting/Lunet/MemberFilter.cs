using System.Reflection;

namespace Lunet;

/// <summary>Which public members of a class the scripts see, and the hand-written functions that take a member's place.</summary>
internal sealed class MemberFilter
{
    private readonly HashSet<string>? only;
    private readonly HashSet<string>? except;

    private MemberFilter(HashSet<string>? only, HashSet<string>? except, Dictionary<string, RawMethod> rawMethods)
    {
        this.only = only;
        this.except = except;
        RawMethods = rawMethods;
    }

    public static MemberFilter All => new(null, null, []);

    public Dictionary<string, RawMethod> RawMethods { get; }

    public static MemberFilter Only(IEnumerable<string> members) => new([.. members], null, []);

    public static MemberFilter Except(IEnumerable<string> members) => new(null, [.. members], []);

    public bool Allows(MemberInfo member) => !member.IsDefined(typeof(BlackListAttribute), true) && AllowsName(member.Name);

    public bool AllowsName(string name) =>
        (only is null || only.Contains(name)) &&
        (except is null || !except.Contains(name)) &&
        !RawMethods.ContainsKey(name);

    public MemberFilter WithRawMethod(string name, RawMethod method) =>
        new(only, except, new Dictionary<string, RawMethod>(RawMethods) { [name] = method });

    /// <summary>This filter keeping the hand-written functions of <paramref name="previous"/>.</summary>
    public MemberFilter KeepingRawMethods(MemberFilter? previous) =>
        previous is null || previous.RawMethods.Count == 0 ? this : new(only, except, new Dictionary<string, RawMethod>(previous.RawMethods));
}
