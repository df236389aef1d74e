/*
 * Computes the soldier's whole body pose in code each time Evaluate runs, from the animator's
 * parameters and layer weights. Evaluate consumes triggers, advances its timers and blends, then
 * fills one pose with the walking cycle and blends further poses over it in a fixed order: seat,
 * swim, death, weapon hold, crouch, fallen, gesture. Later steps cover earlier ones, so the order
 * is the priority. The pose functions below it only fill in joint angles; rest.Apply at the end
 * puts the result on the bones. Bind must come first, as Evaluate does nothing without a rest
 * pose.
 */
using Skirmish.Engine;
using B = Skirmish.Engine.HumanBodyBones;
using T = Skirmish.Engine.AnimatorControllerParameterType;

namespace Skirmish.Content.Soldier;

/// <summary>
/// The soldier's pose graph. Layer 0: idle, walk and run cycles steered by "movement x/y", lean, flinch,
/// sitting (chair or astride by "seated type"), swimming, falling and dead. Layer 1: holding the weapon
/// (arms). Layer 2: crouch (legs, hips, spine). Layer 3: the fallen pose the ragdoll's joints pull toward.
/// Gestures ("hail", "regroup", "move", "halt") play on the right arm over everything.
/// Angles: x bends forward (a hanging limb swings back), y turns right, z rolls left.
/// </summary>
public sealed class SoldierPoses : AnimatorController
{
    /// <summary>
    /// These are indices into the animator's layer weights and must stay below layerCount.
    /// </summary>
    public const int AIM_LAYER = 1, CROUCH_LAYER = 2, RAGDOLL_LAYER = 3;
    public const float GESTURE_TIME = 1.6f, HURT_TIME = 0.6f;

    HumanPose.Rest? rest;
    /// <summary>
    /// The first pose collects the result; layer is refilled for each overlay, so an overlay must
    /// be blended in before the next one is built.
    /// </summary>
    readonly HumanPose pose = new(), layer = new(), scratch = new();
    /// <summary>
    /// For hurtTime and gestureTime, -1 means not running and zero or more is the seconds since the
    /// start. The three blends run from 0 to 1.
    /// </summary>
    float phase, time, hurtTime = -1f, hurtX, gestureTime = -1f, seatBlend, swimBlend, deadBlend;
    string gesture = "";

    static readonly bool[] ARMS = HumanPose.Mask(B.LeftShoulder, B.RightShoulder, B.LeftUpperArm, B.RightUpperArm, B.LeftLowerArm, B.RightLowerArm, B.LeftHand, B.RightHand);
    static readonly bool[] LOWER = HumanPose.Mask(B.Hips, B.Spine, B.LeftUpperLeg, B.RightUpperLeg, B.LeftLowerLeg, B.RightLowerLeg, B.LeftFoot, B.RightFoot);
    static readonly bool[] RIGHT_ARM = HumanPose.Mask(B.RightShoulder, B.RightUpperArm, B.RightLowerArm, B.RightHand);

    public SoldierPoses() { name = "Soldier"; }

    public override int layerCount => 4;

    public override IEnumerable<(string, T)> Parameters()
    {
        foreach (var n in new[] { "dead", "seated", "ragdolled", "falling", "onBack", "swim", "swim forward", "moving", "sprinting", "crouched" }) yield return (n, T.Bool);
        foreach (var n in new[] { "lean", "movement x", "movement y", "hurt x" }) yield return (n, T.Float);
        yield return ("seated type", T.Int);
        foreach (var n in new[] { "reset", "hurt", "hail", "regroup", "move", "halt" }) yield return (n, T.Trigger);
    }

    public override void Bind(Animator a) => rest = new HumanPose.Rest(a);

    /// <summary>Normalised time of the walk or run cycle (0..1).</summary>
    public float cyclePhase => phase - MathF.Floor(phase);
    /// <summary>
    /// The last gesture's name stays in the field after it ends, so the timer decides whether one
    /// is reported.
    /// </summary>
    public string currentGesture => gestureTime >= 0f ? gesture : "";
    string state = "Idle";
    public override string StateName(int layer) => layer == 0 ? state : "";

    public override void Evaluate(Animator a, float dt)
    {
        if (rest == null) return;
        time += dt;
        // Reset comes before the other triggers, so a hit or gesture raised in the same frame
        // still starts. It leaves the seat, swim and death blends to ease out by themselves.
        if (a.ConsumeTrigger("reset")) { hurtTime = -1f; gestureTime = -1f; phase = 0f; }
        // The hit's direction is copied here, so later changes to the parameter don't bend a
        // flinch already under way.
        if (a.ConsumeTrigger("hurt")) { hurtTime = 0f; hurtX = a.GetFloat("hurt x"); }
        // When several gestures are raised at once, all are consumed and the last in this list
        // wins.
        foreach (var g in new[] { "hail", "regroup", "move", "halt" })
            if (a.ConsumeTrigger(g)) { gesture = g; gestureTime = 0f; }

        bool dead = a.GetBool("dead"), seated = a.GetBool("seated"), swim = a.GetBool("swim");
        // Death outranks sitting, and sitting outranks swimming, so at most one of the three
        // targets is 1 while the others fade. A rate of 4 gives a full change in a quarter of a
        // second; the swim's 3 takes a third.
        seatBlend = Mathf.MoveTowards(seatBlend, seated && !dead ? 1f : 0f, dt * 4f);
        swimBlend = Mathf.MoveTowards(swimBlend, swim && !seated && !dead ? 1f : 0f, dt * 3f);
        deadBlend = Mathf.MoveTowards(deadBlend, dead ? 1f : 0f, dt * 4f);

        // ---- layer 0: locomotion ----
        var mv = new Vector2(a.GetFloat("movement x"), a.GetFloat("movement y"));
        float speed = mv.Length();
        bool moving = a.GetBool("moving"), sprint = a.GetBool("sprinting");
        // The swing grows with speed up to 1.2: a speed of 0.6 gives half the swing, and anything
        // faster the full one.
        float move = moving ? Mathf.Clamp01(speed / 1.2f) : 0f;
        float run = sprint && moving ? 1f : 0f;
        float stride = Mathf.Lerp(1.6f, 2.6f, run);
        float dir = mv.Y < -0.1f ? -1f : 1f;
        // Speed over stride gives cycles per second: sprinting at 2.6 with a stride of 2.6 makes
        // one cycle each second. The floor of 0.6 keeps slow steps from stalling. Walking backward
        // runs the phase down, possibly below zero; cyclePhase still wraps it, so -0.25 reads as
        // 0.75.
        phase += dir * MathF.Max(0.6f, speed) / stride * dt * (moving ? 1f : 0f);
        Locomotion(pose, cyclePhase, move, run, mv);
        // This follows the flags at once, so the name changes before the blends have finished. The
        // order of the tests matches the priority of the blend targets.
        state = dead ? "Dead" : seated ? "Seated" : swim ? "Swim" : sprint && moving ? "Run" : moving ? "Walk" : "Idle";

        // Lean: roll of the trunk.
        float lean = Math.Clamp(a.GetFloat("lean"), -1f, 1f);
        // The neck rolls back against the trunk to keep the head more upright: at full lean the
        // trunk rolls 10 + 12 degrees and the neck returns 8, leaving 14.
        pose.Add(B.Spine, 0f, 0f, -lean * 10f).Add(B.Chest, 0f, 0f, -lean * 12f).Add(B.Neck, 0f, 0f, lean * 8f);

        // Flinch after a hit.
        if (hurtTime >= 0f)
        {
            hurtTime += dt;
            // Half a sine wave: nothing at the start, the full bend at 0.3 s and nothing again at
            // 0.6 s, so the flinch ends without a jump.
            float e = hurtTime < HURT_TIME ? MathF.Sin(MathF.PI * hurtTime / HURT_TIME) : 0f;
            if (hurtTime >= HURT_TIME) hurtTime = -1f;
            pose.Add(B.Spine, -12f * e, hurtX * 6f * e, hurtX * 4f * e).Add(B.Chest, -8f * e, hurtX * 8f * e, 0f).Add(B.Head, -14f * e, 0f, hurtX * 5f * e);
        }

        // These three cover the whole body, so as each nears full weight it hides the walk, lean
        // and flinch beneath it.
        if (seatBlend > 0f) { Seated(layer, a.GetInteger("seated type")); pose.BlendToward(layer, seatBlend); }
        if (swimBlend > 0f) { Swim(layer, a.GetBool("swim forward")); pose.BlendToward(layer, swimBlend); }
        if (deadBlend > 0f) { Lying(layer, a.GetBool("onBack"), false); pose.BlendToward(layer, deadBlend); }

        // ---- layer 1: holding the weapon (arms only; not while swimming or sitting astride) ----
        float hold = a.GetLayerWeight(AIM_LAYER) * (1f - swimBlend) * (1f - deadBlend);
        // Holding doesn't reset the pose and sets just the eight arm bones, so layer may still
        // carry another overlay's legs and hips offset. The mask and hips: false keep those out.
        if (hold > 0f) { Holding(layer); pose.BlendToward(layer, hold, ARMS, hips: false); }

        // ---- layer 2: crouch (legs, hips, lower spine) ----
        float crouch = a.GetLayerWeight(CROUCH_LAYER) * (1f - seatBlend) * (1f - swimBlend) * (1f - deadBlend);
        // The mask leaves the chest, head and arms as they were, so the weapon hold survives a
        // crouch. The hips offset is blended too, to lower the body. Sharing cyclePhase keeps the
        // steps in time with the upright walk.
        if (crouch > 0f) { Crouch(layer, cyclePhase, move); pose.BlendToward(layer, crouch, LOWER); }

        // ---- layer 3: fallen over (the ragdoll follows these joint angles) ----
        float fallen = a.GetLayerWeight(RAGDOLL_LAYER);
        // Runs after the hold and the crouch and covers both, at the weight given, whatever the
        // other blends are.
        if (fallen > 0f) { Lying(layer, a.GetBool("onBack"), a.GetBool("falling")); pose.BlendToward(layer, fallen); }

        // Gestures on the right arm.
        if (gestureTime >= 0f)
        {
            gestureTime += dt;
            if (gestureTime >= GESTURE_TIME) gestureTime = -1f;
            else
            {
                // Fades in over the first 0.25 s and out over the last: 0.1 s after the start, or
                // 0.1 s before the end, the weight is 0.4.
                float e = Mathf.Clamp01(MathF.Min(gestureTime, GESTURE_TIME - gestureTime) / 0.25f);
                Gesture(layer, gesture, gestureTime);
                // Blended after the weapon hold, so the right arm leaves the weapon while the left
                // keeps its pose.
                pose.BlendToward(layer, e * (1f - deadBlend), RIGHT_ARM, hips: false);
            }
        }
        // The bones are written once, from the finished pose, so nothing may be blended after
        // this.
        rest.Apply(pose);
    }

    // ---- poses ----

    static void Locomotion(HumanPose p, float ph, float move, float run, Vector2 mv)
    {
        p.Reset();
        float s = MathF.Sin(ph * MathF.Tau), c = MathF.Cos(ph * MathF.Tau);
        float legA = Mathf.Lerp(28f, 45f, run) * move, armA = Mathf.Lerp(22f, 50f, run) * move;
        float knee = Mathf.Lerp(35f, 75f, run) * move;
        // Side steps turn the legs' swing toward the movement; the torso stays facing ahead.
        float yaw = move > 0f && mv.LengthSquared() > 0.01f ? Math.Clamp(MathF.Atan2(mv.X, MathF.Abs(mv.Y)) * Mathf.Rad2Deg, -70f, 70f) : 0f;
        // The spine and chest undo the hips' turn, since 0.35 + 0.25 = 0.6. Moving diagonally at
        // (1, 1) gives a yaw of 45: hips 27, spine -15.75, chest -11.25, sum zero. Change the
        // three factors together.
        p.Set(B.Hips, Mathf.Lerp(0f, 10f, run), yaw * 0.6f, 0f);
        // The absolute cosine peaks at phases 0 and 0.5, so the body dips twice per cycle, once
        // for each step.
        p.hipsOffset = new Vector3(0f, -MathF.Abs(c) * 0.04f * move - 0.02f * run, 0f);
        p.Set(B.Spine, 2f + 4f * run, -yaw * 0.35f, 0f);
        p.Set(B.Chest, 1.5f * MathF.Sin(0f) + 3f * run, -yaw * 0.25f, 0f);
        p.Set(B.LeftUpperLeg, -legA * s - 5f * run, 0f, 0f);
        p.Set(B.RightUpperLeg, legA * s - 5f * run, 0f, 0f);
        // Cutting the sine off at zero keeps the knee from bending the wrong way; it stays at 5
        // degrees for that half of the cycle. The right knee runs half a cycle later. At a full
        // walk the peak is 40 degrees, at a run 80.
        p.Set(B.LeftLowerLeg, 5f + knee * MathF.Max(0f, MathF.Sin(ph * MathF.Tau + 1.2f)), 0f, 0f);
        p.Set(B.RightLowerLeg, 5f + knee * MathF.Max(0f, MathF.Sin(ph * MathF.Tau + 1.2f + MathF.PI)), 0f, 0f);
        p.Set(B.LeftFoot, -8f * move * c, 0f, 0f);
        p.Set(B.RightFoot, 8f * move * c, 0f, 0f);
        // Each arm swings against the leg on its own side, hence the sign opposite to the upper
        // leg's.
        p.Set(B.LeftUpperArm, armA * s, 0f, -8f);
        p.Set(B.RightUpperArm, -armA * s, 0f, 8f);
        p.Set(B.LeftLowerArm, -12f - 60f * run, 0f, 0f);
        p.Set(B.RightLowerArm, -12f - 60f * run, 0f, 0f);
    }

    static void Holding(HumanPose p)
    {
        // Rifle across the chest: right hand at the grip, left hand forward on the foregrip.
        p.Set(B.RightUpperArm, -25f, 0f, 22f);
        p.Set(B.RightLowerArm, -70f, 25f, 0f);
        p.Set(B.RightHand, 5f, 0f, 0f);
        p.Set(B.LeftUpperArm, -55f, 30f, -12f);
        p.Set(B.LeftLowerArm, -45f, -35f, 0f);
        p.Set(B.LeftHand, 0f, 0f, 0f);
        p.Set(B.LeftShoulder, 0f, 0f, 0f);
        p.Set(B.RightShoulder, 0f, 0f, 0f);
    }

    static void Crouch(HumanPose p, float ph, float move)
    {
        p.Reset();
        float s = MathF.Sin(ph * MathF.Tau) * 18f * move;
        // The drop of the hips and the leg angles below belong together: changing one alone lifts
        // the feet off the ground or sinks them.
        p.hipsOffset = new Vector3(0f, -0.40f, 0.02f);
        p.Set(B.Hips, 10f, 0f, 0f);
        p.Set(B.Spine, 18f, 0f, 0f);
        p.Set(B.LeftUpperLeg, -85f - s, 0f, -6f);
        p.Set(B.RightUpperLeg, -60f + s, 0f, 6f);
        p.Set(B.LeftLowerLeg, 105f, 0f, 0f);
        p.Set(B.RightLowerLeg, 125f, 0f, 0f);
        p.Set(B.LeftFoot, -25f, 0f, 0f);
        p.Set(B.RightFoot, -50f, 0f, 0f);
    }

    /// <summary>Sitting with the hips on the seat's own place (the soldier's origin), the legs hanging below it.</summary>
    static void Seated(HumanPose p, int type)
    {
        p.Reset();
        // Type 1 is astride; any other value gives the chair.
        if (type == 1)
        {
            // Astride (quad bike, motorbike): legs apart, hands forward on the bars.
            p.hipsOffset = new Vector3(0f, -SoldierRig.RestPosition(B.Hips).Y, -0.05f);
            p.Set(B.Spine, 12f, 0f, 0f).Set(B.Chest, 6f, 0f, 0f);
            p.Set(B.LeftUpperLeg, -60f, 0f, -25f).Set(B.RightUpperLeg, -60f, 0f, 25f);
            p.Set(B.LeftLowerLeg, 75f, 0f, 0f).Set(B.RightLowerLeg, 75f, 0f, 0f);
            p.Set(B.LeftUpperArm, -55f, 0f, -15f).Set(B.RightUpperArm, -55f, 0f, 15f);
            p.Set(B.LeftLowerArm, -35f, 0f, 0f).Set(B.RightLowerArm, -35f, 0f, 0f);
        }
        else
        {
            // Chair: thighs level, shins down, hands on the wheel or lap.
            p.hipsOffset = new Vector3(0f, -SoldierRig.RestPosition(B.Hips).Y, -0.08f);
            p.Set(B.Spine, -4f, 0f, 0f);
            p.Set(B.LeftUpperLeg, -88f, 0f, -4f).Set(B.RightUpperLeg, -88f, 0f, 4f);
            p.Set(B.LeftLowerLeg, 85f, 0f, 0f).Set(B.RightLowerLeg, 85f, 0f, 0f);
            p.Set(B.LeftUpperArm, -35f, 0f, -8f).Set(B.RightUpperArm, -35f, 0f, 8f);
            p.Set(B.LeftLowerArm, -55f, 0f, 0f).Set(B.RightLowerArm, -55f, 0f, 0f);
        }
    }

    void Swim(HumanPose p, bool forward)
    {
        p.Reset();
        // Swimming runs on the time counter instead of the walk phase, which stands still when
        // "moving" is off. It makes 1.4 strokes a second going forward and 0.8 in place.
        float t = time * (forward ? 1.4f : 0.8f) * MathF.Tau;
        float s = MathF.Sin(t), c = MathF.Cos(t);
        if (forward)
        {
            // Breaststroke, body nearly level, head up.
            p.Set(B.Hips, 70f, 0f, 0f);
            p.hipsOffset = new Vector3(0f, -0.55f, 0f);
            p.Set(B.Neck, -35f, 0f, 0f).Set(B.Head, -25f, 0f, 0f);
            // Both arms share the x angle and mirror only z, so they stroke together.
            p.Set(B.LeftUpperArm, -150f + 40f * s, 0f, -25f - 35f * c).Set(B.RightUpperArm, -150f + 40f * s, 0f, 25f + 35f * c);
            p.Set(B.LeftLowerArm, -20f - 30f * MathF.Max(0f, c), 0f, 0f).Set(B.RightLowerArm, -20f - 30f * MathF.Max(0f, c), 0f, 0f);
            p.Set(B.LeftUpperLeg, 10f * s, 0f, -15f * MathF.Max(0f, -c)).Set(B.RightUpperLeg, 10f * s, 0f, 15f * MathF.Max(0f, -c));
            p.Set(B.LeftLowerLeg, 40f * MathF.Max(0f, s), 0f, 0f).Set(B.RightLowerLeg, 40f * MathF.Max(0f, s), 0f, 0f);
        }
        else
        {
            // Treading water upright.
            p.hipsOffset = new Vector3(0f, -0.55f + 0.03f * s, 0f);
            p.Set(B.LeftUpperArm, -30f, 0f, -40f - 15f * s).Set(B.RightUpperArm, -30f, 0f, 40f + 15f * s);
            p.Set(B.LeftLowerArm, -30f, 0f, 0f).Set(B.RightLowerArm, -30f, 0f, 0f);
            // The opposite signs on the sine make the legs kick in turn.
            p.Set(B.LeftUpperLeg, -20f + 20f * s, 0f, 0f).Set(B.RightUpperLeg, -20f - 20f * s, 0f, 0f);
            p.Set(B.LeftLowerLeg, 35f, 0f, 0f).Set(B.RightLowerLeg, 35f, 0f, 0f);
        }
    }

    static void Lying(HumanPose p, bool onBack, bool falling)
    {
        p.Reset();
        // Falling takes precedence, and onBack is then ignored. The death blend passes false, so
        // bracing appears only through the ragdoll layer.
        if (falling)
        {
            // Bracing: arms thrown forward and out, knees bent.
            p.Set(B.LeftUpperArm, -80f, 0f, -35f).Set(B.RightUpperArm, -80f, 0f, 35f);
            p.Set(B.LeftLowerArm, -20f, 0f, 0f).Set(B.RightLowerArm, -20f, 0f, 0f);
            p.Set(B.LeftUpperLeg, -30f, 0f, -8f).Set(B.RightUpperLeg, -15f, 0f, 8f);
            p.Set(B.LeftLowerLeg, 45f, 0f, 0f).Set(B.RightLowerLeg, 30f, 0f, 0f);
            p.Set(B.Spine, 10f, 0f, 0f);
            return;
        }
        // Limp and stretched out; on the front the arms fold in to push up.
        p.Set(B.LeftUpperArm, onBack ? 0f : -20f, 0f, -35f).Set(B.RightUpperArm, onBack ? 0f : -20f, 0f, 35f);
        p.Set(B.LeftLowerArm, onBack ? -15f : -70f, 0f, 0f).Set(B.RightLowerArm, onBack ? -15f : -70f, 0f, 0f);
        p.Set(B.LeftUpperLeg, -5f, 0f, -6f).Set(B.RightUpperLeg, -10f, 0f, 8f);
        p.Set(B.LeftLowerLeg, 8f, 0f, 0f).Set(B.RightLowerLeg, 15f, 0f, 0f);
    }

    static void Gesture(HumanPose p, string g, float t)
    {
        p.Reset();
        // At 9 radians a second, the 1.6 s of a gesture hold about 2.3 swings.
        float w = MathF.Sin(t * 9f);
        switch (g)
        {
            case "hail": // wave overhead
                p.Set(B.RightUpperArm, 0f, 0f, 155f).Set(B.RightLowerArm, 0f, 0f, 25f * w); break;
            case "regroup": // arm up, circling
                // The cosine and sine, a quarter turn apart on two axes, carry the hand round a
                // loop instead of along a line.
                p.Set(B.RightUpperArm, -20f * MathF.Cos(t * 7f), 0f, 165f + 10f * MathF.Sin(t * 7f)).Set(B.RightLowerArm, -20f, 0f, 0f); break;
            case "move": // point ahead, swinging forward
                // The cut-off sine swings the arm one way from its base, between -80 and -95
                // degrees, with a rest between swings.
                p.Set(B.RightUpperArm, -80f - 15f * MathF.Max(0f, w), 0f, 10f).Set(B.RightLowerArm, -5f, 0f, 0f); break;
            default: // halt: fist raised, forearm up
                p.Set(B.RightUpperArm, 0f, 0f, 90f).Set(B.RightLowerArm, 0f, 0f, 90f).Set(B.RightHand, 0f, 0f, 0f); break;
        }
    }
}
