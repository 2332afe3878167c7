/*
 * Camera rigs split the work in two: the frame callback turns mouse axes into rotation, while the
 * moment chosen by m_UpdateType moves the root towards the target. The base class finds and keeps
 * the target, the middle class finds the camera and its pivot, and the last supplies the rotation
 * and the easing. Awake has to run before rotation is applied, because it finds the pivot and the
 * angles the tilt is built on.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A camera rig that follows a target transform at one of three moments.</summary>
public abstract class AbstractTargetFollower : Behaviour
{
    public enum UpdateType { FixedUpdate, LateUpdate, ManualUpdate }

    public Transform? m_Target;
    public bool m_AutoTargetPlayer = true;
    public UpdateType m_UpdateType = UpdateType.FixedUpdate;
    public RigidBody? targetRigidbody;

    public Transform? Target => m_Target;

    protected override void OnFirstFrame() => Start();

    protected virtual void Start()
    {
        if (m_AutoTargetPlayer) FindAndTargetPlayer();
        if (m_Target.Exists()) targetRigidbody = m_Target!.Owner.GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep() => FollowAt(UpdateType.FixedUpdate);

    protected override void OnAfterAnimation() => FollowAt(UpdateType.LateUpdate);

    public void ManualUpdate() => FollowAt(UpdateType.ManualUpdate);

    void FollowAt(UpdateType moment)
    {
        // Runs at each of the moments, before the type check, so a missing or switched-off target
        // is replaced by the player. An active target, such as a thrown hammer set through
        // SetTarget, is left alone.
        if (m_AutoTargetPlayer && (!m_Target.Exists() || !m_Target!.Owner.ActiveInHierarchy)) FindAndTargetPlayer();
        if (m_UpdateType == moment) FollowTarget(Time.DeltaTime);
    }

    protected abstract void FollowTarget(float deltaTime);

    public void FindAndTargetPlayer()
    {
        var player = Engine.FindWithTag(GameTags.Player);
        // With no player found the old target stays.
        if (player != null) SetTarget(player.Transform);
    }

    public virtual void SetTarget(Transform? newTransform) => m_Target = newTransform;
}

/// <summary>A follower whose camera hangs under a pivot child: the pivot tilts, the root turns.</summary>
public abstract class PivotBasedCameraRig : AbstractTargetFollower
{
    public Transform? m_Cam;
    public Transform? m_Pivot;

    protected override void OnCreate() => Awake();

    protected virtual void Awake()
    {
        var cam = GetComponentInChildren<Camera>(includeInactive: true);
        m_Cam = cam?.Transform;
        // The camera needs a parent other than the rig root, or tilt and turn would write to the
        // same transform.
        m_Pivot = m_Cam?.Parent;
    }
}

/// <summary>
/// The gameplay camera: "Mouse X" turns the rig about the vertical, "Mouse Y" tilts the pivot within
/// limits, and the root eases towards the target's position.
/// </summary>
public class FreeLookCam : PivotBasedCameraRig
{
    public float m_MoveSpeed = 1f;
    public float m_TurnSpeed = 1.5f;
    public float m_TurnSmoothing;
    public float m_TiltMax = 75f;
    /// <summary>
    /// Stored as a positive size and negated in use, so the defaults allow tilts from -45 to 75
    /// degrees.
    /// </summary>
    public float m_TiltMin = 45f;
    public bool m_VerticalAutoReturn;
    public float m_LookAngle;
    public float m_TiltAngle;
    public Vector3 m_PivotEulers;
    public Quaternion m_PivotTargetRot = Quaternion.Identity;
    public Quaternion m_TransformTargetRot = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        if (m_Pivot != null)
        {
            m_PivotEulers = m_Pivot.EulerAngles;
            m_PivotTargetRot = m_Pivot.LocalRotation;
        }
        m_TransformTargetRot = Transform.LocalRotation;
    }

    // Takes the hero straight away; the rigid body of the target is not looked up here.
    protected override void Start()
    {
        m_Target = Engine.FindWithTag(GameTags.Player)?.Transform;
    }

    protected override void OnFrame() => HandleRotationMovement();

    void HandleRotationMovement()
    {
        // Stops the view turning while time stands still; slow motion still passes.
        if (Time.TimeScale < float.Epsilon) return;
        float x = Input.GetAxis("Mouse X");
        float y = Input.GetAxis("Mouse Y");

        m_LookAngle += x * m_TurnSpeed;
        m_TransformTargetRot = MathX.Euler(0f, m_LookAngle, 0f);

        // With auto return the tilt follows the axis directly: 0.5 gives -22.5, -0.5 gives 37.5
        // and 0 levels it. Otherwise it accumulates: from 0, an axis of 10 gives -15.
        if (m_VerticalAutoReturn)
            m_TiltAngle = y > 0f ? -m_TiltMin * MathF.Min(y, 1f) : m_TiltMax * MathF.Min(-y, 1f);
        else
            m_TiltAngle = Math.Clamp(m_TiltAngle - y * m_TurnSpeed, -m_TiltMin, m_TiltMax);

        m_PivotTargetRot = MathX.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);

        if (m_TurnSmoothing > 0f)
        {
            // The share of the remaining angle covered this frame: smoothing 10 over 0.02 s covers
            // a fifth. Higher values therefore turn faster, yet zero snaps at once.
            float k = MathX.Clamp01(m_TurnSmoothing * Time.DeltaTime);
            if (m_Pivot != null) m_Pivot.LocalRotation = Quaternion.Slerp(m_Pivot.LocalRotation, m_PivotTargetRot, k);
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, m_TransformTargetRot, k);
        }
        else
        {
            if (m_Pivot != null) m_Pivot.LocalRotation = m_PivotTargetRot;
            Transform.LocalRotation = m_TransformTargetRot;
        }
    }

    protected override void FollowTarget(float deltaTime)
    {
        if (!m_Target.Exists()) return;
        // Speed 1 over 0.02 s closes 2% of the gap; the clamp keeps a long step from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, m_Target!.Position, MathX.Clamp01(deltaTime * m_MoveSpeed));
    }
}
