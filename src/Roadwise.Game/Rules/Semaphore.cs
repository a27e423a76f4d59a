using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// One traffic light on an approach. It shows a state by giving each of its three bulbs either
/// its colour or the dark material; the dark copies a scene may carry for looks are removed,
/// since the lit bulbs go dark themselves.
/// </summary>
public sealed class Semaphore : Behaviour
{
    public enum State
    {
        GREEN = 0,
        YELLOW = 1,
        RED = 2,
    }

    public static readonly string TAG = "gate";

    public const string GREEN_BULB_ON = "greenBulbOn";

    public const string GREEN_BULB_OFF = "greenBulbOff";

    public const string YELLOW_BULB = "yellowBulb";

    public const string RED_BULB_ON = "redBulbOn";

    public const string RED_BULB_OFF = "redBulbOff";

    public bool isGreen = true;

    public MeshRenderer? greenBulb;

    public MeshRenderer? yellowBulb;

    public MeshRenderer? redBulb;

    /// <summary>The scene's bulb materials; looked up in the loaded scenes when not configured.</summary>
    public SemaphoreMaterialsHolder? materials;

    private bool lookedForMaterials;

    protected override void Awake()
    {
        GameObject.Tag = TAG;
        greenBulb = Bulb(GREEN_BULB_ON);
        yellowBulb = Bulb(YELLOW_BULB);
        redBulb = Bulb(RED_BULB_ON);
        World.Destroy(GameObject.FindChild(GREEN_BULB_OFF));
        World.Destroy(GameObject.FindChild(RED_BULB_OFF));
    }

    public void UpdateLights(State state)
    {
        isGreen = state == State.GREEN;
        if (materials is null && !lookedForMaterials)
        {
            lookedForMaterials = true;
            materials = World.FindObjectOfType<SemaphoreMaterialsHolder>();
            if (materials is null)
            {
                EngineLog.Warning("", $"traffic light '{Name}' has no bulb materials in its scene");
            }
        }
        if (materials is null)
        {
            // The flags the rules read do not depend on the bulbs, so the cycle goes on unseen.
            return;
        }
        Show(greenBulb, state == State.GREEN ? materials.green : materials.black);
        Show(yellowBulb, state == State.YELLOW ? materials.yellow : materials.black);
        Show(redBulb, state == State.RED ? materials.red : materials.black);
    }

    private MeshRenderer? Bulb(string name)
    {
        var renderer = GameObject.FindChild(name)?.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            EngineLog.Warning("", $"traffic light '{Name}' has no bulb {name}");
        }
        return renderer;
    }

    private static void Show(MeshRenderer? bulb, Material material)
    {
        if (bulb is not null)
        {
            bulb.Material = material;
        }
    }
}
