/*
 * Serves as the ears of the physics tests: add it to an object, step the world, then compare its
 * log. Callbacks append to Events in the order they arrive, so tests can check sequence as well as
 * number.
 */
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision event it hears as "enter Zone", "stay Zone", ...</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Filled only by "hit" events, so entry n belongs to the nth "hit" in Events.
    /// </summary>
    public List<Collision> Entered { get; } = new();

    public Action<Collider>? OnEnterTrigger { get; set; }

    /// <summary>
    /// Matches by prefix: "enter" counts entries into zones of whatever name, "exit Gate" only
    /// names that begin with Gate.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Name);
        // Runs after the event is logged, so the callback already finds it in Events.
        OnEnterTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.Collider.Name);
        // The engine reuses its Collision objects: keep a copy.
        Entered.Add(new Collision(collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity));
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("part " + collision.Collider.Name);
}
