using MavScript.Asset;

namespace Host.Tests.assets;

/// <summary>An asynchronous load that is done when the test says so.</summary>
internal sealed class FakeAsyncLoad<T> : IAsyncLoad<T> where T : class
{
    public bool isDone { get; set; }

    public T? result { get; set; }

    public void Finish(T? made = null)
    {
        result = made;
        isDone = true;
    }
}
