// Long on purpose: the many small members are the body's public face (velocity, forces, kinematic
// moves, sleeping, constraints), each a thin line onto the simulation body.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Roadwise.Engine;

/// <summary>
/// Puts an object under physics. A dynamic body is moved by gravity, forces and contacts and writes
/// its pose to the Transform after each physics step; a kinematic body follows its Transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies on the way. The colliders on this object
/// and its children (down to any nested rigidbody) make up its shape, mass distribution and centre.
/// Forces added between steps are summed and applied over the next step, then cleared.
/// </summary>
public sealed class Rigidbody : Component
{
    // A kinematic body that jumps farther than this in one step was placed, not driven: it is
    // moved there without the huge velocity that would fling whatever it touches.
    internal const float KinematicTeleportDistance = 10f;
    internal const float KinematicTeleportAngle = 1.5f;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _explicitCenterOfMass;
    private bool _hasExplicitCenterOfMass;

    // Summed between steps. Linear terms are already divided by the mass; angular ones wait for
    // the world inertia at the step.
    private Vector3 _acceleration;
    private Vector3 _velocityChange;
    private Vector3 _torque;
    private Vector3 _angularImpulse;
    private Vector3 _angularAcceleration;
    private Vector3 _angularVelocityChange;
    private bool _hasForces;

    private float _dampedStep = -1f;
    private float _dampedDrag;
    private float _dampedAngularDrag;

    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is above zero");
            }
            _mass = value;
            if (JBody is not null)
            {
                World.Physics.MarkBodyDirty(this);
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            ApplyMotionSettings();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplyMotionSettings();
        }
    }

    /// <summary>Keeps the body from turning (forces and contacts move it, never rotate it).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplyMotionSettings();
        }
    }

    /// <summary>Linear damping per second: each step takes the velocity down to 1 / (1 + Drag * dt) of itself.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag is zero or more");
    }

    /// <summary>Angular damping per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag is zero or more");
    }

    /// <summary>World-space velocity of the centre of mass, in metres per second.</summary>
    public Vector3 Velocity
    {
        get => JBody is { } jb ? (Vector3)jb.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (JBody is { } jb)
            {
                jb.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is { } jb ? (Vector3)jb.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JBody is { } jb)
            {
                jb.AngularVelocity = _freezeRotation ? Vector3.Zero : value;
            }
        }
    }

    /// <summary>
    /// The centre of mass as an offset from the object's origin in its local (unscaled) axes.
    /// Computed from the solid colliders until set; a car sets it low so it does not roll over.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_hasExplicitCenterOfMass)
            {
                return _explicitCenterOfMass;
            }
            SyncPhysics();
            return ComLocal;
        }
        set
        {
            _explicitCenterOfMass = value;
            _hasExplicitCenterOfMass = true;
            if (JBody is not null)
            {
                World.Physics.MarkBodyDirty(this);
            }
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            SyncPhysics();
            if (JBody is { } jb)
            {
                return jb.Position;
            }
            var t = Transform;
            return t.Position + Vector3.Transform(CenterOfMass, t.Rotation);
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass (kg·m²), from the colliders and the mass.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            SyncPhysics();
            if (JBody is not { } jb || !JSymmetricMatrix.Inverse(jb.InverseInertia, out var inertia))
            {
                return Vector3.Zero;
            }
            return new Vector3(inertia.M11, inertia.M22, inertia.M33);
        }
    }

    /// <summary>A body at rest for a while sleeps until something touches or pushes it.</summary>
    public bool IsSleeping => JBody is { } jb && !jb.IsActive;

    /// <summary>The pose of the object's origin (the Transform's, between steps).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Teleport(value, Transform.Rotation);
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Teleport(Transform.Position, value);
    }

    public void WakeUp() => JBody?.SetActivationState(true);

    public void Sleep() => JBody?.SetActivationState(false);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _hasExplicitCenterOfMass = false;
        if (JBody is not null)
        {
            World.Physics.MarkBodyDirty(this);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                _acceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                _velocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        _hasForces = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                _angularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                _angularVelocityChange += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        _hasForces = true;
    }

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>A torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Transform.Rotation), mode);

    /// <summary>Velocity of the body at a world point: linear plus the part its spin adds there.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to this position over the next physics step. A kinematic body sweeps there and
    /// pushes what it meets; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to this rotation over the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    internal override void EngineEnable() => World.Physics.AddBody(this);

    internal override void EngineDisable() => World.Physics.RemoveBody(this);

    // ---- state kept by the physics world ----

    internal RigidBody? JBody;
    internal bool Pending;
    internal bool ShapesDirty;
    internal int Index = -1;
    internal readonly List<Collider> Colliders = new();

    /// <summary>The centre of mass in use by the simulation body (local, unscaled axes).</summary>
    internal Vector3 ComLocal;

    internal bool HasExplicitCenterOfMass => _hasExplicitCenterOfMass;

    internal Vector3 ExplicitCenterOfMass => _explicitCenterOfMass;

    /// <summary>Transform version (over the parent chain) when the body last matched it.</summary>
    internal int WrittenVersion;

    internal bool WasActive;

    /// <summary>
    /// Placed or reshaped since the last step: the solver drops its contacts and finds them again a
    /// step later, so this body's touching pairs are kept over that gap instead of exiting and re-entering.
    /// </summary>
    internal bool ContactGrace;

    // Velocities going into the last step: an impact is reported with the speed it had.
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepAngularVelocity;
    internal Vector3 PreStepCenter;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void KeepVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    /// <summary>Copies the motion settings to the simulation body.</summary>
    internal void ApplyMotionSettings()
    {
        if (JBody is not { } jb)
        {
            return;
        }
        var wantKinematic = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != wantKinematic)
        {
            jb.MotionType = wantKinematic;
            if (_isKinematic)
            {
                // It follows its Transform from now on; the tracking velocity is set each step.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            WrittenVersion = PhysicsWorld.ChainVersion(Transform);
        }
        jb.AffectedByGravity = _useGravity;
        var motion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (jb.AllowedMotion != motion)
        {
            jb.AllowedMotion = motion;
        }
    }

    /// <summary>Before a step: follow Transform changes made by the game, apply the summed forces and drag.</summary>
    internal void PrepareStep(float dt)
    {
        var jb = JBody!;
        var t = Transform;
        var version = PhysicsWorld.ChainVersion(t);
        var moved = version != WrittenVersion || _hasMovePosition || _hasMoveRotation;
        WasActive = jb.IsActive;
        if (_isKinematic)
        {
            ClearForces();
            if (moved)
            {
                var rotation = _hasMoveRotation ? _moveRotation : t.Rotation;
                var position = _hasMovePosition ? _movePosition : t.Position;
                ContactGrace |= DriveKinematic(jb, position + Vector3.Transform(ComLocal, rotation), rotation, dt);
            }
            else if (WasActive && (jb.Velocity.LengthSquared() > 0f || jb.AngularVelocity.LengthSquared() > 0f))
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            RecordPreStep(jb);
            return;
        }

        if (moved)
        {
            // Placed by game code (or MovePosition): the body goes there and keeps its velocity.
            var rotation = _hasMoveRotation ? _moveRotation : t.Rotation;
            var position = _hasMovePosition ? _movePosition : t.Position;
            jb.Position = position + Vector3.Transform(ComLocal, rotation);
            jb.Orientation = rotation;
            ContactGrace = true;
        }

        if (dt != _dampedStep || _drag != _dampedDrag || _angularDrag != _dampedAngularDrag)
        {
            // Drag is per second: as a per-step factor the solver applies it without touching the
            // velocities itself, which would keep a resting body from ever falling asleep.
            _dampedStep = dt;
            _dampedDrag = _drag;
            _dampedAngularDrag = _angularDrag;
            jb.Damping = (_drag * dt / (1f + _drag * dt), _angularDrag * dt / (1f + _angularDrag * dt));
        }

        if (_hasForces)
        {
            Vector3 v = jb.Velocity;
            Vector3 w = jb.AngularVelocity;
            v += _acceleration * dt + _velocityChange;
            var angular = _torque * dt + _angularImpulse;
            if (angular != Vector3.Zero)
            {
                // World inverse inertia: into body axes, local inverse inertia, back out.
                Quaternion q = jb.Orientation;
                var local = Vector3.Transform(angular, Quaternion.Conjugate(q));
                Vector3 scaled = JVector.Transform(local, jb.InverseInertia);
                w += Vector3.Transform(scaled, q);
            }
            w += _angularAcceleration * dt + _angularVelocityChange;
            jb.Velocity = v;
            jb.AngularVelocity = w;
            if (!WasActive)
            {
                jb.SetActivationState(true);
            }
        }
        ClearForces();
        RecordPreStep(jb);
    }

    /// <summary>After a step: a dynamic body writes its pose to the Transform; a moved kinematic one takes its target.</summary>
    internal void FinishStep()
    {
        var jb = JBody!;
        var t = Transform;
        if (_isKinematic)
        {
            if (_hasMovePosition || _hasMoveRotation)
            {
                t.SetPositionAndRotation(_hasMovePosition ? _movePosition : t.Position, _hasMoveRotation ? _moveRotation : t.Rotation);
            }
        }
        else if (jb.IsActive || WasActive || _hasMovePosition || _hasMoveRotation)
        {
            Quaternion rotation = jb.Orientation;
            var position = (Vector3)jb.Position - Vector3.Transform(ComLocal, rotation);
            t.SetPositionAndRotation(position, rotation);
        }
        _hasMovePosition = false;
        _hasMoveRotation = false;
        WrittenVersion = PhysicsWorld.ChainVersion(t);
    }

    /// <summary>Velocity at a world point as the body moved into the last step.</summary>
    internal Vector3 PreStepPointVelocity(Vector3 worldPoint) => PreStepVelocity + Vector3.Cross(PreStepAngularVelocity, worldPoint - PreStepCenter);

    /// <summary>Sets the velocities that reach the target in one step; returns true when it had to place it instead.</summary>
    private static bool DriveKinematic(RigidBody jb, Vector3 targetCenter, Quaternion targetRotation, float dt)
    {
        var delta = targetCenter - (Vector3)jb.Position;
        var turn = targetRotation * Quaternion.Conjugate(jb.Orientation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            jb.Position = targetCenter;
            jb.Orientation = targetRotation;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return true;
        }
        jb.Velocity = delta / dt;
        jb.AngularVelocity = sinHalf > 1e-9f ? axis * (angle / (sinHalf * dt)) : Vector3.Zero;
        return false;
    }

    private void RecordPreStep(RigidBody jb)
    {
        PreStepVelocity = jb.Velocity;
        PreStepAngularVelocity = jb.AngularVelocity;
        PreStepCenter = jb.Position;
    }

    private void ClearForces()
    {
        if (!_hasForces)
        {
            return;
        }
        _acceleration = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        _torque = Vector3.Zero;
        _angularImpulse = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
        _angularVelocityChange = Vector3.Zero;
        _hasForces = false;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (JBody is { } jb)
        {
            rotation = Transform.Rotation;
            jb.Position = Transform.Position + Vector3.Transform(ComLocal, rotation);
            jb.Orientation = rotation;
            WrittenVersion = PhysicsWorld.ChainVersion(Transform);
            ContactGrace = true;
        }
    }

    private void SyncPhysics()
    {
        if (Owner is not null && Registered)
        {
            World.Physics.Flush();
        }
    }

    private bool Registered => Live && !IsDestroyed;
}
