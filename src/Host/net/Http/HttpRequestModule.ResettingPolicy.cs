using Microsoft.Extensions.ObjectPool;

public partial class HttpRequestModule
{
    /// <summary>Pool policy that resets every object on its way back, whether the pool keeps it or lets it go.</summary>
    private sealed class ResettingPolicy<T> : PooledObjectPolicy<T> where T : class, new()
    {
        private readonly Action<T> reset;

        public ResettingPolicy(Action<T> reset)
        {
            this.reset = reset;
        }

        public override T Create() => new();

        public override bool Return(T obj)
        {
            reset(obj);
            return true;
        }
    }
}
