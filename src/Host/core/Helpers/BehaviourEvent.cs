using Engine;

/// <summary>Raises <see cref="visibleEvent"/> with true when a renderer of its object becomes visible to some camera, false when to none.</summary>
public class BehaviourEvent : Behaviour
{
    public VisibleEvent visibleEvent = new();

    protected override void OnBecameVisible() => visibleEvent.Invoke(true);

    protected override void OnBecameInvisible() => visibleEvent.Invoke(false);

    /// <summary>An event with one boolean argument; listeners run in the order they were added. A copied object starts with none.</summary>
    public class VisibleEvent : IInstanceCopy
    {
        private readonly List<Action<bool>> listeners = [];

        public void AddListener(Action<bool> listener) => listeners.Add(listener);

        public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);

        public void RemoveAllListeners() => listeners.Clear();

        public object CopyForInstance() => new VisibleEvent();

        public void Invoke(bool visible)
        {
            foreach (Action<bool> listener in listeners.ToArray())
                listener(visible);
        }
    }
}
