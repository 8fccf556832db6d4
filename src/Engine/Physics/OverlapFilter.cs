using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Which colliders an overlap scan keeps.</summary>
internal readonly record struct OverlapFilter(
    int LayerMask,
    bool IncludeTriggers,
    bool StaticOnly = false,
    JitterBody? ExcludedHost = null)
{
    /// <summary>What a trigger hears of: solid colliders not part of its own body.</summary>
    public static OverlapFilter ForTrigger(JitterBody host) => new(Physics.AllLayers, false, false, host);

    /// <summary>What a kinematic body touches that the solver never reports: static solid colliders.</summary>
    public static OverlapFilter StaticSolids => new(Physics.AllLayers, false, true);

    public bool Accepts(ColliderShape shape)
    {
        var c = shape.Owner;
        if (!c.IsQueryable || c.Shape != shape) return false;
        if (shape.IsTrigger && !IncludeTriggers) return false;
        if (StaticOnly && c.StaticHost == null) return false;
        if (ExcludedHost != null && shape.RigidBody == ExcludedHost) return false;
        return ((LayerMask >> c.SceneObject.Layer) & 1) != 0;
    }
}
