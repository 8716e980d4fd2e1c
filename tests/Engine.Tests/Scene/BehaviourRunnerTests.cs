namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class BehaviourRunnerTests
{
    private static readonly BehaviourHook[] Dispatched =
    [
        BehaviourHook.FixedUpdate, BehaviourHook.Update, BehaviourHook.LateUpdate, BehaviourHook.OnGUI,
        BehaviourHook.OnApplicationQuit, BehaviourHook.FocusGained, BehaviourHook.FocusLost, BehaviourHook.Paused, BehaviourHook.Resumed,
    ];

    /// <summary>Each kind of behaviour with the hooks it overrides, and the execution order it declares.</summary>
    private static readonly (Type Type, BehaviourHook[] Hooks, int Order)[] Kinds =
    [
        (typeof(UpdateOnly), [BehaviourHook.Update], 0),
        (typeof(Plain), [], 0),
        (typeof(LateAndGui), [BehaviourHook.LateUpdate, BehaviourHook.OnGUI], 0),
        (typeof(Notices), [BehaviourHook.OnApplicationQuit, BehaviourHook.FocusGained, BehaviourHook.FocusLost, BehaviourHook.Paused, BehaviourHook.Resumed], 0),
        (typeof(EarlyStep), [BehaviourHook.FixedUpdate, BehaviourHook.Update], -20),
        (typeof(LateUpdateOnly), [BehaviourHook.LateUpdate], 15),
        (typeof(InheritsUpdate), [BehaviourHook.Update], 0),
        (typeof(HidesUpdate), [], 0),
        (typeof(EarlyInheritsUpdate), [BehaviourHook.FixedUpdate, BehaviourHook.Update, BehaviourHook.LateUpdate], -20),
    ];

    /// <summary>The behaviours whose Update ran, in call order.</summary>
    private static readonly List<Behaviour> Updated = new();

    private readonly EngineRun world = new();

    public BehaviourRunnerTests() => Updated.Clear();

    public static TheoryData<Type> KindTypes => new(Kinds.Select(kind => kind.Type));

    [Theory]
    [MemberData(nameof(KindTypes))]
    public void A_behaviour_is_listed_for_exactly_the_hooks_its_type_overrides(Type type)
    {
        var behaviour = (Behaviour)new SceneObject("host").AddComponent(type);
        var expected = Kinds.Single(kind => kind.Type == type).Hooks;

        var listedFor = Dispatched.Where(hook => BehaviourRunner.Listed(hook).Contains(behaviour));

        Assert.Equal(expected.Order(), listedFor.Order());
    }

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.7)]
    [InlineData(4, 1.0)]
    public void After_adding_and_removing_many_behaviours_each_list_keeps_the_walk_order_of_all_behaviours(int seed, double removedShare)
    {
        var random = new System.Random(seed);
        var hosts = Enumerable.Range(0, 10).Select(i => new SceneObject("host" + i)).ToArray();
        var alive = new List<Behaviour>();
        for (var i = 0; i < 1000; i++)
        {
            alive.Add((Behaviour)hosts[random.Next(hosts.Length)].AddComponent(Kinds[random.Next(Kinds.Length)].Type));
            if (alive.Count > 1 && random.NextDouble() < removedShare)
                RemoveOne(alive, random);
        }

        // Every behaviour in declared order, ties in creation order: the order a walk over all of them had.
        var walkOrder = alive.OrderBy(behaviour => KindOf(behaviour).Order).ToList();
        foreach (var hook in Dispatched)
        {
            var expected = walkOrder.Where(behaviour => KindOf(behaviour).Hooks.Contains(hook));
            Assert.Equal(expected, BehaviourRunner.Listed(hook));
        }

        world.Frame();
        Assert.Equal(walkOrder.Where(behaviour => KindOf(behaviour).Hooks.Contains(BehaviourHook.Update)), Updated);
    }

    private static void RemoveOne(List<Behaviour> alive, System.Random random)
    {
        var index = random.Next(alive.Count);
        EngineObject.DestroyImmediate(alive[index]);
        alive.RemoveAt(index);
    }

    private static (Type Type, BehaviourHook[] Hooks, int Order) KindOf(Behaviour behaviour) =>
        Kinds.Single(kind => kind.Type == behaviour.GetType());

    private class UpdateOnly : Behaviour
    {
        protected internal override void Update() => Updated.Add(this);
    }

    private sealed class Plain : Behaviour;

    private sealed class LateAndGui : Behaviour
    {
        protected internal override void LateUpdate()
        {
        }

        protected internal override void OnGUI()
        {
        }
    }

    private sealed class Notices : Behaviour
    {
        protected internal override void OnApplicationQuit()
        {
        }

        protected internal override void OnApplicationFocus(bool hasFocus)
        {
        }

        protected internal override void OnApplicationPause(bool paused)
        {
        }
    }

    [ExecutionOrder(-20)]
    private class EarlyStep : Behaviour
    {
        protected internal override void FixedUpdate()
        {
        }

        protected internal override void Update() => Updated.Add(this);
    }

    [ExecutionOrder(15)]
    private sealed class LateUpdateOnly : Behaviour
    {
        protected internal override void LateUpdate()
        {
        }
    }

    private sealed class InheritsUpdate : UpdateOnly;

    private sealed class HidesUpdate : Behaviour
    {
        // Not an override: the loop never calls it.
        internal new void Update()
        {
        }
    }

    private sealed class EarlyInheritsUpdate : EarlyStep
    {
        protected internal override void LateUpdate()
        {
        }
    }
}
