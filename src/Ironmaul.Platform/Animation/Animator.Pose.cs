/*
 * Blends the clips of the playing states into the local transforms of named parts. Evaluate walks
 * a state's motion tree and passes each clip to the rig with its final weight, while collecting
 * root velocity and the dominant clip in the slot. The rig runs the clip's pose function, whose
 * setters come back through PoseRotation and PoseOffset, and adds the result to weighted sums. A
 * frame must call Begin, then PoseClip or HoldRest for each contribution, then Write, which
 * applies the sums on top of the rest pose. Rest poses are read when a part is first bound, so
 * binding has to come before anything moves it.
 */
using System.Numerics;

namespace Ironmaul.Platform;

// Pose blending: the playing states' clips weighted into the parts of the rig, which holds the rest pose.
public sealed partial class Animator
{
    void Evaluate(ref Slot s, float weight)
    {
        s.Velocity = Vector3.Zero;
        s.Turn = 0f;
        s.Dominant = null;
        s.DominantWeight = 0f;
        var st = controller!.States[s.State];
        // A state with nothing to play holds every part at rest for its weight.
        if (st.Motion == null) rig!.HoldRest(weight);
        else EvaluateMotion(st.Motion, weight, 1f, s.Time, ref s);
    }

    /// <summary>
    /// Here weight is the share of the whole frame's pose and local the share within this state.
    /// Velocity and turn use local only, because Accumulate applies the transition weight later;
    /// using weight would count the fade twice.
    /// </summary>
    void EvaluateMotion(Motion m, float weight, float local, float t, ref Slot s)
    {
        if (m is AnimationClip clip)
        {
            // Wraps looping time into one pass: 2.25 becomes 0.25, and -0.25 becomes 0.75 when
            // playing backwards.
            float ct = clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
            if (weight > 1e-5f) rig!.PoseClip(clip, weight, ct);
            s.Velocity += clip.RootVelocity * local;
            s.Turn += clip.RootAngularVelocity * local;
            // The strict comparison keeps the first clip on a tie. Only this clip's events are
            // dispatched for the state.
            if (local > s.DominantWeight) { s.Dominant = clip; s.DominantWeight = local; }
            return;
        }
        var tree = (BlendTree)m;
        int n = tree.Count;
        if (n == 0) { if (weight > 1e-5f) rig!.HoldRest(weight); return; }
        // BlendTree caps its children at 32, which keeps this stack buffer small even when trees
        // are nested.
        Span<float> w = stackalloc float[n];
        TreeWeights(tree, w);
        for (int i = 0; i < n; i++)
            if (w[i] > 1e-5f) EvaluateMotion(tree.children[i].motion, weight * w[i], local * w[i], t, ref s);
    }

    static void Accumulate(in Slot s, float weight, ref Vector3 local, ref float turn)
    {
        // Progress times length is the time actually played, with speed included. Going from 0.5
        // to 0.6 in a 2 s motion is 0.2 s; at 3 m/s and weight 0.5 that moves the root 0.3 m.
        float seconds = (s.Time - s.Prev) * s.Length;
        if (seconds == 0f || weight <= 0f) return;
        local += s.Velocity * (seconds * weight);
        turn += s.Turn * seconds * weight;
    }

    internal void PoseRotation(string part, Quaternion rotation) => rig?.SetRotation(part, rotation);
    internal void PoseOffset(string part, Vector3 offset) => rig?.SetOffset(part, offset);

    /// <summary>
    /// The parts an animator poses: named descendants bound once, their rest poses, and the weighted sums
    /// of the clips' rotations and offsets for the frame being built.
    /// </summary>
    sealed class Rig
    {
        readonly Animator animator;
        readonly ClipPose pose;
        readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
        Transform?[] parts = new Transform?[8];
        Quaternion[] restRotation = new Quaternion[8];
        Vector3[] restPosition = new Vector3[8];
        Vector4[] sumRotation = new Vector4[8];
        Vector3[] sumOffset = new Vector3[8];
        Quaternion[] clipRotation = new Quaternion[8];
        Vector3[] clipOffset = new Vector3[8];
        /// <summary>
        /// For each part, the number of the clip pass that last touched it; comparing it with
        /// clipStamp shows a first touch without clearing an array for every clip.
        /// </summary>
        int[] stamp = new int[8];
        int[] touched = new int[8];
        int count, touchedCount, clipStamp;
        float totalWeight;
        bool discovering, inClip;

        public bool Discovered;

        public Rig(Animator animator)
        {
            this.animator = animator;
            pose = new ClipPose(animator);
        }

        /// <summary>Runs every clip's pose once so that all parts are bound (and their rest poses taken) up front.</summary>
        public void Discover(AnimatorController c)
        {
            Discovered = true;
            // While this is set, the setters only bind the parts they name and ignore the values,
            // so running the poses at time 0 moves nothing.
            discovering = true;
            try
            {
                foreach (var s in c.States) DiscoverMotion(s.Motion);
            }
            finally { discovering = false; }
        }

        void DiscoverMotion(Motion? m)
        {
            if (m is AnimationClip clip)
            {
                if (clip.Pose == null) return;
                try { clip.Pose(pose, 0f); }
                catch (Exception e) { animator.Engine.Lifecycle.Report(animator, $"pose of {clip.Name}", e); }
            }
            else if (m is BlendTree tree)
                foreach (var (child, _) in tree.children) DiscoverMotion(child);
        }

        /// <summary>
        /// Binds a name on first use and returns its slot. A name a pose did not use during
        /// discovery is bound later, with its rest pose read at that moment.
        /// </summary>
        int Part(string name)
        {
            if (index.TryGetValue(name, out int i)) return i;
            i = count++;
            if (i == parts.Length) Grow();
            var t = animator.Transform.FindDeep(name);
            // A part that was not found is stored as null and still indexed, so the search is not
            // repeated and Write passes over it.
            parts[i] = t;
            if (t != null)
            {
                restRotation[i] = t.LocalRotation;
                restPosition[i] = t.LocalPosition;
            }
            else animator.Warn(WarnKind.Part, name);
            // Slots are reused after Clear, so old values must go. Passes are numbered from 1, so
            // stamp 0 makes the part count as untouched.
            stamp[i] = 0;
            sumRotation[i] = Vector4.Zero;
            sumOffset[i] = Vector3.Zero;
            index[name] = i;
            return i;
        }

        void Grow()
        {
            int n = parts.Length * 2;
            Array.Resize(ref parts, n);
            Array.Resize(ref restRotation, n);
            Array.Resize(ref restPosition, n);
            Array.Resize(ref sumRotation, n);
            Array.Resize(ref sumOffset, n);
            Array.Resize(ref clipRotation, n);
            Array.Resize(ref clipOffset, n);
            Array.Resize(ref stamp, n);
            Array.Resize(ref touched, n);
        }

        public void Begin()
        {
            Array.Clear(sumRotation, 0, count);
            Array.Clear(sumOffset, 0, count);
            totalWeight = 0f;
        }

        /// <summary>
        /// Adds weight without any rotation or offset, which pulls every part towards rest by that
        /// share.
        /// </summary>
        public void HoldRest(float weight) => totalWeight += weight;

        public void PoseClip(AnimationClip clip, float weight, float t)
        {
            // Counted even if the clip has no pose or its pose throws; that share then acts as
            // rest, apart from parts set before the exception.
            totalWeight += weight;
            if (clip.Pose == null) return;
            clipStamp++;
            touchedCount = 0;
            inClip = true;
            try { clip.Pose(pose, t); }
            catch (Exception e) { animator.Engine.Lifecycle.Report(animator, $"pose of {clip.Name}", e); }
            finally { inClip = false; }
            // Sum (q - identity) so that parts this clip leaves alone count as rest for its weight.
            for (int k = 0; k < touchedCount; k++)
            {
                int i = touched[k];
                var q = clipRotation[i];
                // A quaternion and its negation are the same rotation; keeping W non-negative
                // stops equal rotations from cancelling in the sum and takes the shorter way from
                // rest.
                if (q.W < 0f) q = Quaternion.Negate(q);
                sumRotation[i] += new Vector4(q.X, q.Y, q.Z, q.W - 1f) * weight;
                sumOffset[i] += clipOffset[i] * weight;
            }
        }

        /// <summary>
        /// The first touch in a pass lists the part once and resets both values, so a clip that
        /// sets only an offset contributes no rotation, and touched cannot outgrow the part count.
        /// </summary>
        int Touch(string part)
        {
            int i = Part(part);
            if (stamp[i] != clipStamp)
            {
                stamp[i] = clipStamp;
                touched[touchedCount++] = i;
                clipRotation[i] = Quaternion.Identity;
                clipOffset[i] = Vector3.Zero;
            }
            return i;
        }

        public void SetRotation(string part, Quaternion rotation)
        {
            if (discovering) { Part(part); return; }
            if (!inClip) return;
            clipRotation[Touch(part)] = rotation;
        }

        public void SetOffset(string part, Vector3 offset)
        {
            if (discovering) { Part(part); return; }
            if (!inClip) return;
            clipOffset[Touch(part)] = offset;
        }

        public void Write()
        {
            // When nothing was weighted in, the parts keep their present transforms.
            if (totalWeight <= 0f) return;
            for (int i = 0; i < count; i++)
            {
                var t = parts[i];
                if (t == null || t.Owner.destroyed) continue;
                var v = sumRotation[i];
                // Puts back the identity left out of each term. A 90 degree X rotation at weight
                // 0.5 beside 0.5 of rest sums to X 0.354, W -0.146; adding 1 gives W 0.854, which
                // normalises to 45 degrees.
                v.W += totalWeight;
                float len = v.Length();
                var q = len > 1e-6f && float.IsFinite(len) ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : Quaternion.Identity;
                var rot = Quaternion.Normalize(restRotation[i] * q);
                // Dividing by the total keeps offsets correct when the weights do not add up to
                // exactly 1, as when tiny blend weights are skipped.
                var off = sumOffset[i] / totalWeight;
                var pos = MathX.IsFinite(off) ? restPosition[i] + off : restPosition[i];
                if (t.LocalRotation != rot) t.LocalRotation = rot;
                if (t.LocalPosition != pos) t.LocalPosition = pos;
            }
        }

        public void RestoreRest()
        {
            for (int i = 0; i < count; i++)
            {
                var t = parts[i];
                if (t == null || t.Owner.destroyed) continue;
                t.LocalRotation = restRotation[i];
                t.LocalPosition = restPosition[i];
            }
        }

        /// <summary>
        /// Forgets the rest poses too, so the next discovery takes whatever pose the parts hold
        /// then as rest. RestoreRest must run first if the parts should return to their old rest.
        /// </summary>
        public void Clear()
        {
            index.Clear();
            Array.Clear(parts, 0, count);
            count = 0;
            Discovered = false;
        }
    }
}
