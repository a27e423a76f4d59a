namespace Roadwise.Engine;

/// <summary>
/// Delivers trigger and collision events to the behaviours of a collider's object and of its
/// rigidbody's object (a car's root hears what its parts touch). As in the engines this game's
/// logic was first written for, a disabled behaviour still hears them (so it can enable itself in
/// response); behaviours on inactive or destroyed objects do not.
/// </summary>
internal static class PhysicsMessages
{
    public static void Trigger(PairEventKind kind, Collider self, Collider other)
    {
        var go = self.Owner;
        if (go is null)
        {
            return;
        }
        TriggerOn(go, kind, other);
        var bodyObject = self.Body?.Owner;
        if (bodyObject is not null && bodyObject != go)
        {
            TriggerOn(bodyObject, kind, other);
        }
    }

    public static void Collide(PairEventKind kind, Collider self, Collision collision)
    {
        var go = self.Owner;
        if (go is null)
        {
            return;
        }
        CollideOn(go, kind, collision);
        var bodyObject = self.Body?.Owner;
        if (bodyObject is not null && bodyObject != go)
        {
            CollideOn(bodyObject, kind, collision);
        }
    }

    private static void TriggerOn(GameObject go, PairEventKind kind, Collider other)
    {
        var components = go.Components;
        // A handler may add components; those hear the next event.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Awoken || b.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter:
                        b.OnTriggerEnter(other);
                        break;
                    case PairEventKind.Stay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // One faulty handler must not stop the step for everything else.
                EngineLog.Error("physics", $"OnTrigger{kind} of {b} threw: {ex}");
            }
        }
    }

    private static void CollideOn(GameObject go, PairEventKind kind, Collision collision)
    {
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Awoken || b.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                if (kind == PairEventKind.Enter)
                {
                    b.OnCollisionEnter(collision);
                }
                else
                {
                    b.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error("physics", $"OnCollision{kind} of {b} threw: {ex}");
            }
        }
    }
}
