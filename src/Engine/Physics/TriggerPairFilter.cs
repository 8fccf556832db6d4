using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Keeps trigger shapes out of the solver: they never push and never begin a contact.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape { IsTrigger: true } && proxyB is not ColliderShape { IsTrigger: true };
}
