using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// A flat blob of shade under a vehicle. It starts two levels below the vehicle's root and leaves
/// the hierarchy when it first runs, so the body's pitch and roll do not tip it: every frame it
/// lies at a fixed height under the vehicle, turned only by its heading. It goes with its vehicle.
/// </summary>
public sealed class ShadowController : Behaviour
{
    public GameObject? vehicle;

    /// <summary>Fixed world height of the shadow, just above the road.</summary>
    public float y = 0.019f;

    private MeshRenderer? blob;

    protected override void Start()
    {
        blob = GetComponent<MeshRenderer>();
        vehicle ??= Transform.Parent?.Parent?.GameObject;
        Transform.SetParent(null, true);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (vehicle is null)
        {
            return;
        }
        if (vehicle.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        // Out of the hierarchy, it no longer goes dark with the vehicle: a pooled car put away
        // leaves no shade behind.
        var shown = vehicle.ActiveInHierarchy;
        if (blob is not null && blob.Enabled != shown)
        {
            blob.Enabled = shown;
        }
        var v = vehicle.Transform;
        var p = v.Position;
        var q = v.Rotation;
        // Keeping only the turn about the vertical axis.
        var heading = new Quaternion(0f, q.Y, 0f, q.W);
        Transform.SetPositionAndRotation(new Vector3(p.X, y, p.Z),
            heading.LengthSquared() > 1e-8f ? Quaternion.Normalize(heading) : Quaternion.Identity);
    }
}
