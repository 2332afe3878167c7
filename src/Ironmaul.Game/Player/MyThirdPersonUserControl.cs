using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Reads the on-screen controls, turns the joystick into a move relative to the camera and hands it to
/// the character once per physics step. A jump press is latched until a physics step takes it.
/// </summary>
public class MyThirdPersonUserControl : Behaviour
{
    public const string NoCameraWarning =
        "Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.";

    public MyThirdPersonCharacter? m_Character;
    public MeleeWeaponHandler? m_MeleeWeaponHandler;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;

    protected override void OnFirstFrame()
    {
        var cam = Engine.FindWithTag(GameTags.MainCamera);
        if (cam != null) m_Cam = cam.Transform;
        else Log.Warning(NoCameraWarning, Owner);
        m_Character = GetComponent<MyThirdPersonCharacter>();
        m_MeleeWeaponHandler = GetComponent<MeleeWeaponHandler>();
    }

    protected override void OnFrame()
    {
        if (!m_Jump) m_Jump = Input.GetButtonDown("Jump");
    }

    protected override void OnPhysicsStep()
    {
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        bool crouch = Input.GetButton("Crouch");

        if (m_Cam.Exists())
        {
            var f = m_Cam!.Forward;
            f.Y = 0f;
            m_CamForward = MathX.NormalizedOrZero(f);
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else
        {
            // Without a camera the world's axes stand in, for sprinting too.
            m_CamForward = Vector3.UnitZ;
            m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        }

        // Sprinting runs straight ahead along the view at full strength; the stick alone walks at half.
        if (Input.GetButton("Sprint")) m_Move = m_CamForward;
        else m_Move *= 0.5f;

        m_Character?.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }
}
