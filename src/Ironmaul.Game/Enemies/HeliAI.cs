/*
 * Runs the helicopter in two states held in isfollow. While it is false, the path mover does the
 * flying and OnFrame only measures the distance to the aim point; once it is true, the mover is
 * paused and OnFrame steers directly. Steering turns the nose to the aim point first, because the
 * moves and height corrections after it run along the helicopter's own axes. A hammer contact or
 * trigger stops the path, disables this component and calls explosion().
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// An enemy helicopter: flies its patrol until the hero's aim point comes within
/// <see cref="pathrunnerStopDistance"/>, then faces it, closes in to <see cref="MimumMoveToPlayerDistance"/>,
/// backs off fast from a hero on the ground who comes closer, and keeps 9 to 10.5 m above him. A blow of
/// the hammer or of the jump attack wrecks it.
/// </summary>
public class HeliAI : VehicleAI
{
    /// <summary>
    /// Added to the stop distance to end the chase: with the default 40 it starts at 40 m and ends
    /// at 75 m, so small movements near one limit cannot flip the state back and forth.
    /// </summary>
    public const float ChaseSlack = 35f;
    public const float ApproachSpeed = 8f;
    public const float RetreatSpeed = 42f;
    public const float ApproachDescent = 13f;
    public const float RetreatDescent = 22f;
    public const float ClimbRate = 22f;
    public const float BandLow = 9f;
    public const float BandHigh = 10.5f;

    public float pathrunnerStopDistance = 40f;
    public float MimumMoveToPlayerDistance = 10f;
    public float distance;
    public bool isfollow;
    public AudioClip? destroySound;
    public AudioClip? playerAttackSound;
    public Transform[] wings = Array.Empty<Transform>();

    Animator? playerAnimator;

    protected override Transform[] LaunchParts => wings;
    protected override float PartForceCut => 1000f;
    protected override Transform? LaunchFrame => player.Exists() ? player!.Transform : null;

    protected override void OnFirstFrame()
    {
        player = Engine.FindWithTag(GameTags.Point);
        force = LaunchForce;
    }

    /// <summary>
    /// The tagged object is only the aim point; its parent supplies the hero's height and animator.
    /// Null here rules out both retreat and height keeping.
    /// </summary>
    Transform? PlayerBody => player.Exists() ? player!.Transform.Parent : null;

    bool PlayerGrounded()
    {
        var body = PlayerBody;
        if (body == null) return false;
        // The animator is kept between frames and looked up again once it is destroyed or the aim
        // point hangs under another body.
        if (playerAnimator == null || playerAnimator.IsDestroyed || playerAnimator.Owner != body.Owner) playerAnimator = body.Owner.GetComponent<Animator>();
        return playerAnimator != null && playerAnimator.GetCurrentStateInfo(0).IsName(HeroStates.Grounded);
    }

    protected override void OnFrame()
    {
        if (!player.Exists()) return;
        var aim = player!.Transform.Position;
        distance = Vector3.Distance(Transform.Position, aim);
        float dt = Time.DeltaTime;

        if (!isfollow)
        {
            if (distance <= pathrunnerStopDistance)
            {
                Mover?.Pause();
                isfollow = true;
            }
            return;
        }

        if (!IsMarkedDestroyed)
        {
            if ((aim - Transform.Position).LengthSquared() > 1e-8f) Transform.LookAt(aim, Vector3.UnitY);
            if (distance >= MimumMoveToPlayerDistance)
            {
                Log.Info("Moving", Owner);
                Transform.Translate(Vector3.UnitZ * (ApproachSpeed * dt), Space.Self);
                Altitude(ApproachDescent, dt);
            }
            else if (distance < MimumMoveToPlayerDistance - 1f && PlayerGrounded())
            {
                // With the default distance neither branch runs from 9 m up to 10 m, so approach
                // and retreat do not fight over one boundary; height is not corrected there
                // either.
                Transform.Translate(-Vector3.UnitZ * (RetreatSpeed * dt), Space.Self);
                Altitude(RetreatDescent, dt);
            }
        }

        if (distance >= pathrunnerStopDistance + ChaseSlack)
        {
            isfollow = false;
            Mover?.Resume();
        }
    }

    /// <summary>Keeps the helicopter between 9 and 10.5 m above the hero, along its own (tilted) axes.</summary>
    void Altitude(float descentRate, float dt)
    {
        var body = PlayerBody;
        if (body == null) return;
        float g = body.Position.Y;
        float h = Transform.Position.Y;
        // With the body at height 2 it sinks above 12.5, climbs below 11 and holds in between.
        // Tilt makes the real height change smaller than the rate.
        if (h > g + BandHigh) Transform.Translate(-Vector3.UnitY * (descentRate * dt), Space.Self);
        else if (h < g + BandLow) Transform.Translate(Vector3.UnitY * (ClimbRate * dt), Space.Self);
    }

    static bool Strikes(SceneObject o) => o.CompareTag(GameTags.HammerJump) || o.CompareTag(GameTags.Hammer);

    protected override void OnContactBegin(Contact contact)
    {
        if (!Strikes(contact.Other)) return;
        Mover?.Stop();
        Log.Info("Hammer Attack", Owner);
        StopPath();
        // Ends the steering in OnFrame; RotorSpin reads the same flag to stop the rotor.
        Enabled = false;
        if (Rigid != null) Rigid.IsKinematic = false;
        PlayAttackSound();
        explosion();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Strikes(other.Owner)) return;
        if (Rigid != null) Rigid.IsKinematic = false;
        Log.Info("Hammer Attack", Owner);
        StopPath();
        Enabled = false;
        if (Rigid != null) Rigid.IsKinematic = false;
        if (OwnAudio != null) OwnAudio.Clip = destroySound;
        PlayAttackSound();
        explosion();
    }

    void PlayAttackSound()
    {
        if (playerAttackSound == null || !player.Exists()) return;
        player!.GetComponent<AudioSource>()?.PlayOneShot(playerAttackSound);
    }

    protected override void AfterWreck()
    {
        GunOff();
        if (OwnAudio != null) OwnAudio.Clip = destroySound;
    }
}
