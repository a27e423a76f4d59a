using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// Runs an intersection's lights: two opposite pairs take turns in an eight-second phase (five
/// green, two yellow, one second in which the waiting pair already shows yellow and may go), so
/// the whole cycle is sixteen seconds. Every step also rewrites the intersection's may-cross
/// flags, which are all the rules and the traffic ever read.
/// </summary>
public sealed class SemaphoreController : Behaviour
{
    /// <summary>Developer aid: the cycle stands still and the space key advances it one step.</summary>
    public bool testEnabled;

    /// <summary>Entry i: the light of gate i.</summary>
    public Semaphore?[] semaphores = new Semaphore?[4];

    /// <summary>Which light plays which role: entries 0 and 2 the pair getting or having green, 1 and 3 the waiting pair.</summary>
    public int[] semaphoreIndex = [0, 1, 2, 3];

    /// <summary>True while gates 0 and 2 may cross.</summary>
    public bool isGreenZ = true;

    public int step;

    public int stepsDuration = 8;

    public Intersection? intersection;

    private double lastToggle = double.NaN;

    protected override void Start()
    {
        intersection ??= GetComponent<Intersection>();
        if (intersection is null)
        {
            EngineLog.Warning("", $"light controller on '{Name}' has no intersection to run");
            Enabled = false;
            return;
        }
        FindLights();
        if (!testEnabled)
        {
            ToggleLight();
            InvokeRepeating(ToggleLight, 1f, 1f);
        }
    }

    protected override void Update()
    {
        if (testEnabled && World.Input.GetKeyDown(Key.Space))
        {
            ToggleLight();
        }
    }

    /// <summary>Advances the cycle by one step (one second).</summary>
    public void ToggleLight()
    {
        if (intersection is null)
        {
            return;
        }
        switch (step)
        {
            case 0:
                ShowPairs(Semaphore.State.GREEN, Semaphore.State.RED);
                break;
            case 5:
                ShowPairs(Semaphore.State.YELLOW, Semaphore.State.RED);
                break;
            case 7:
                ShowPairs(Semaphore.State.RED, Semaphore.State.YELLOW);
                isGreenZ = !isGreenZ;
                for (var i = 0; i < semaphoreIndex.Length; i++)
                {
                    semaphoreIndex[i] = (semaphoreIndex[i] + 1) % 4;
                }
                break;
        }
        lastToggle = World.Time.TimeAsDouble;
        var gate = intersection.GATE;
        gate[0] = isGreenZ;
        gate[2] = isGreenZ;
        gate[1] = !isGreenZ;
        gate[3] = !isGreenZ;
        step = (step + 1) % stepsDuration;
    }

    /// <summary>
    /// Game seconds until the may-cross flags next change sides (the step that turns the crossing
    /// pair red); infinite while the cycle does not run by itself.
    /// </summary>
    public double SecondsUntilSwitch()
    {
        if (testEnabled || double.IsNaN(lastToggle) || !Enabled)
        {
            return double.PositiveInfinity;
        }
        var stepsAhead = (7 - step + stepsDuration) % stepsDuration;
        return stepsAhead + Math.Max(0.0, lastToggle + 1.0 - World.Time.TimeAsDouble);
    }

    private void FindLights()
    {
        var gates = intersection!.gates;
        for (var i = 0; i < semaphores.Length; i++)
        {
            semaphores[i] ??= gates[i]?.GetComponentInChildren<Semaphore>();
            if (semaphores[i] is null)
            {
                // A missing light only goes unseen; its approach keeps its flag in the cycle.
                EngineLog.Warning("", $"intersection '{Name}' has no traffic light on gate {i}");
            }
        }
    }

    private void ShowPairs(Semaphore.State active, Semaphore.State waiting)
    {
        Show(semaphoreIndex[0], active);
        Show(semaphoreIndex[2], active);
        Show(semaphoreIndex[1], waiting);
        Show(semaphoreIndex[3], waiting);
    }

    private void Show(int light, Semaphore.State state) => semaphores[light]?.UpdateLights(state);
}
