using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Hands the calls of a step to the components of both sides: the collider's object and, if different, its
/// body's object. Each object's components are copied before the calls, so a handler that destroys objects
/// (even at once) breaks nothing; a handler that throws is logged and the others still hear.
/// </summary>
internal sealed class PhysicsEventDispatcher
{
    private readonly List<Component> _components = new();
    private List<PhysicsEvent> _pending = new();
    private List<PhysicsEvent> _dispatching = new();

    /// <summary>Calls owed, in the order they will be made.</summary>
    public List<PhysicsEvent> Pending => _pending;

    public void Dispatch()
    {
        (_pending, _dispatching) = (_dispatching, _pending);
        foreach (var e in _dispatching)
        {
            if (!e.FirstGone) Deliver(e, e.First, e.Second, first: true);
            if (!e.SecondGone) Deliver(e, e.Second, e.First, first: false);
        }
        _dispatching.Clear();
    }

    private void Deliver(in PhysicsEvent e, Collider self, Collider other, bool first)
    {
        var own = self.SceneObject;
        DeliverTo(own, e, self, other, first);
        var bodyObject = self.Body?.SceneObject;
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, e, self, other, first);
    }

    private void DeliverTo(SceneObject target, in PhysicsEvent e, Collider self, Collider other, bool first)
    {
        int start = _components.Count;
        _components.AddRange(target.Components);
        int end = _components.Count;
        for (int i = start; i < end; i++)
        {
            var component = _components[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                Call(component, e, self, other, first);
            }
            catch (Exception ex)
            {
                Lifecycle.LogFailure(component, CallName(e.Kind), ex);
            }
        }
        _components.RemoveRange(start, end - start);
    }

    private static void Call(Component component, in PhysicsEvent e, Collider self, Collider other, bool first)
    {
        if (e.Kind == PhysicsEventKind.ContactBegin)
        {
            if (component is not IContactBeginHandler contactHandler) return;
            var normal = first ? -e.Normal : e.Normal;
            var relative = first ? e.RelativeVelocity : -e.RelativeVelocity;
            contactHandler.OnContactBegin(new Contact(self, other, e.Point, normal, relative));
            return;
        }
        if (component is not ITriggerHandler triggerHandler) return;
        switch (e.Kind)
        {
            case PhysicsEventKind.TriggerEnter: triggerHandler.OnTriggerEnter(other); break;
            case PhysicsEventKind.TriggerStay: triggerHandler.OnTriggerStay(other); break;
            default: triggerHandler.OnTriggerExit(other); break;
        }
    }

    private static string CallName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.ContactBegin => nameof(IContactBeginHandler.OnContactBegin),
        PhysicsEventKind.TriggerEnter => nameof(ITriggerHandler.OnTriggerEnter),
        PhysicsEventKind.TriggerStay => nameof(ITriggerHandler.OnTriggerStay),
        _ => nameof(ITriggerHandler.OnTriggerExit),
    };
}
