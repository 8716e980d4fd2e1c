namespace Host.Tests.net.Http;

/// <summary>Records the completions of HTTP module requests in the order they arrive.</summary>
internal sealed class Completions
{
    public sealed record Call(bool IsSuccess, object? Args, object? Data, string Content, object? Flag);

    private readonly List<Call> calls = new();

    public IReadOnlyList<Call> Calls => calls;

    public int Count => calls.Count;

    public Call Single => Assert.Single(calls);

    public HttpRequestModule.RequestComplete Callback => (isSuccess, args, data, content, flag) => calls.Add(new(isSuccess, args, data, content, flag));
}
