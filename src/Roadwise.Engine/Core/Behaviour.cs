using System.Collections;

namespace Roadwise.Engine;

/// <summary>
/// Game logic attached to an object. Override only the hooks you need: a hook a class does not
/// override is never called, so it costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;

    internal bool StartQueued;

    internal int UpdateSlot = -1;

    internal int FixedUpdateSlot = -1;

    internal int LateUpdateSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsDestroyed && Owner is not null)
            {
                World.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Live;

    internal override bool WantsLive => _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    // Timed work. It runs in game time (paused by TimeScale 0) and ends with this behaviour.

    public void Invoke(Action action, float delay) => World.Scheduler.Invoke(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float firstDelay, float period)
    {
        if (period <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(period), period, "a repeating timer needs a period above zero");
        }
        World.Scheduler.Invoke(this, action, firstDelay, period);
    }

    /// <summary>Cancels every pending Invoke and InvokeRepeating of this behaviour.</summary>
    public void CancelInvoke() => World.Scheduler.CancelInvokes(this, null);

    /// <summary>Cancels the pending invokes of one action (compared by delegate equality).</summary>
    public void CancelInvoke(Action action) => World.Scheduler.CancelInvokes(this, action);

    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    public bool IsInvoking(Action action) => World.Scheduler.IsInvoking(this, action);

    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            World.Scheduler.StopCoroutine(coroutine);
        }
    }

    public void StopAllCoroutines() => World.Scheduler.StopCoroutines(this);
}
