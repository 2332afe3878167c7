/*
 * Stores and reads parameter values in arrays by type, with booleans and triggers sharing the bool
 * array. The public methods take a name or a hash and resolve it through Param, which gives the
 * array index, or -1 after a warning when the parameter is missing or of another type. On -1 a
 * setter does nothing and a getter returns 0 or false. Float writes go on to SetFloatAt or
 * DampFloatAt, which share one smoothing velocity per float. Playback reads the same arrays when
 * it tests transitions, and clears the triggers a fired transition consumed.
 */
namespace Ironmaul.Platform;

// The animator's parameters: floats (plain and damped), integers, booleans and triggers.
public sealed partial class Animator
{
    public void SetFloat(string name, float value) => SetFloatAt(Param(name, AnimatorParameterType.Float), value);
    public void SetFloat(int id, float value) => SetFloatAt(Param(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the parameter towards <paramref name="value"/> with critically damped smoothing that
    /// takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Param(name, AnimatorParameterType.Float), value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Param(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i < 0 ? 0f : floats[i]; }
    public float GetFloat(int id) { int i = Param(id, AnimatorParameterType.Float); return i < 0 ? 0f : floats[i]; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i < 0 ? 0 : ints[i]; }
    public int GetInteger(int id) { int i = Param(id, AnimatorParameterType.Int); return i < 0 ? 0 : ints[i]; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }
    public bool GetBool(int id) { int i = Param(id, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    /// <summary>True while a trigger waits to be consumed.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && bools[i]; }

    void SetFloatAt(int i, float value)
    {
        if (i < 0 || !float.IsFinite(value)) return;
        floats[i] = value;
        // A direct set ends any smoothing under way, so the next damped call starts from rest and
        // not with a stale velocity.
        dampVelocity[i] = 0f;
    }

    void DampFloatAt(int i, float value, float dampTime, float deltaTime)
    {
        if (i < 0 || !float.IsFinite(value)) return;
        // The negated test also catches NaN; without a positive damp time the value jumps straight
        // to the target.
        if (!(dampTime > 0f)) { SetFloatAt(i, value); return; }
        // With no time passed, both value and velocity stay as they are, so smoothing resumes
        // unchanged on the next call.
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        float v = dampVelocity[i];
        float r = MathX.SmoothDamp(floats[i], value, ref v, dampTime, deltaTime);
        // A NaN or infinity stored here would feed into every later step, so the value snaps to
        // the target and the velocity restarts at zero.
        if (!float.IsFinite(r) || !float.IsFinite(v)) { r = value; v = 0f; }
        floats[i] = r;
        dampVelocity[i] = v;
    }

    /// <summary>
    /// The index is only valid in the array of the requested type, which is why a type mismatch
    /// must return -1 and not the index.
    /// </summary>
    int Param(string name, AnimatorParameterType type)
    {
        Sync();
        var p = controller?.FindParameter(name ?? "");
        if (p == null) { Warn(WarnKind.Parameter, name ?? ""); return -1; }
        if (p.Type != type) { Warn(WarnKind.ParameterType, p.Name, (int)type); return -1; }
        return p.Index;
    }

    int Param(int hash, AnimatorParameterType type)
    {
        Sync();
        var p = controller?.FindParameter(hash);
        if (p == null) { Warn(WarnKind.ParameterHash, "", hash); return -1; }
        if (p.Type != type) { Warn(WarnKind.ParameterType, p.Name, (int)type); return -1; }
        return p.Index;
    }

    /// <summary>A float or int parameter by hash, for blend trees and speed multipliers.</summary>
    bool TryNumber(int hash, out float value)
    {
        // Neither syncs nor warns: the caller must already have a controller. A missing, boolean
        // or trigger parameter gives false and 0.
        var p = controller!.FindParameter(hash);
        if (p != null)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: value = floats[p.Index]; return true;
                case AnimatorParameterType.Int: value = ints[p.Index]; return true;
            }
        }
        value = 0f;
        return false;
    }
}
