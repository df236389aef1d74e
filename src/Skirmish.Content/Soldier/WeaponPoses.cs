/*
 * Moves one pivot transform in code for a first-person weapon, as offsets from a rest pose. Bind
 * finds the pivot and records its rest pose, and must run before Evaluate can move anything. Each
 * Evaluate consumes triggers, which start timers, then sums the position and angle offsets of the
 * running motions and writes rest plus sum to the pivot. Event tracks call back into the weapon as
 * the throw and shell timers pass their marks.
 */
using Skirmish.Engine;
using T = Skirmish.Engine.AnimatorControllerParameterType;

namespace Skirmish.Content.Soldier;

/// <summary>
/// First-person weapon motion for the weapon's animator, moving one pivot (the animator object's first
/// child unless given). Layer 0: idle sway, the "fire" kick, "reload" (a magazine dip, or a loop of
/// shells calling NewShell until "reloadDone"), "unholster" (raise from below) and "throw" (calling
/// SpawnThrowable at the release). Layer 1, the override layer the weapon switches off while reloading:
/// "aim" (to the eye line) and "tuck" (sprinting). "no ammo" lowers the weapon a little.
/// </summary>
public sealed class WeaponPoses : AnimatorController
{
    /// <summary>
    /// THROW_RELEASE is in seconds, but SHELL_AT is a fraction of SHELL_TIME: 0.6 of 0.5 s puts
    /// NewShell 0.3 s into each cycle.
    /// </summary>
    public const float THROW_TIME = 0.8f, THROW_RELEASE = 0.45f, FIRE_TIME = 0.14f, SHELL_TIME = 0.5f, SHELL_AT = 0.6f;

    readonly Transform? pivotGiven;
    Transform? pivot;
    Vector3 restPos;
    Quaternion restRot;
    public readonly bool shellLoaded;
    public float reloadTime, unholsterTime;
    public Vector3 aimOffset = new(-0.12f, 0.06f, 0.02f);
    /// <summary>
    /// A negative timer means the motion is off; zero or more is the seconds since it started. The
    /// blends run from 0 to 1.
    /// </summary>
    float fireT = -1f, reloadT = -1f, unholsterT = -1f, throwT = -1f, aimBlend, tuckBlend, emptyBlend, time;
    bool shellsDone;
    /// <summary>
    /// Tracks hold fractions, not seconds: 0.45 / 0.8 puts the release at 0.5625.
    /// </summary>
    readonly AnimationEventTrack throwEvents = new AnimationEventTrack().Add(THROW_RELEASE / THROW_TIME, "SpawnThrowable");
    readonly AnimationEventTrack shellEvents = new AnimationEventTrack().Add(SHELL_AT, "NewShell");
    string state = "Idle";

    public WeaponPoses(bool shellLoaded = false, float reloadTime = 1.5f, float unholsterTime = 0.5f, Transform? pivot = null)
    {
        name = "Weapon";
        // The floors keep Evaluate from dividing by zero; values assigned to these public fields
        // later do not pass through them.
        this.shellLoaded = shellLoaded; this.reloadTime = MathF.Max(0.1f, reloadTime); this.unholsterTime = MathF.Max(0.05f, unholsterTime);
        pivotGiven = pivot;
    }

    public override int layerCount => 2;
    public override string StateName(int layer) => layer == 0 ? state : "";

    public override IEnumerable<(string, T)> Parameters()
    {
        foreach (var n in new[] { "fire", "reload", "unholster", "throw", "reloadDone" }) yield return (n, T.Trigger);
        foreach (var n in new[] { "aim", "tuck", "no ammo" }) yield return (n, T.Bool);
    }

    public override void Bind(Animator a)
    {
        pivot = pivotGiven ?? (a.transform.childCount > 0 ? a.transform.GetChild(0) : null);
        // Whatever pose the pivot has now becomes rest, so bind while it is undisplaced.
        if (pivot != null) { restPos = pivot.localPosition; restRot = pivot.localRotation; }
    }

    public override void Evaluate(Animator a, float dt)
    {
        time += dt;
        // Drawing cancels a running reload or throw. It is handled first, so a reload or throw
        // triggered in the same frame still starts.
        if (a.ConsumeTrigger("unholster")) { unholsterT = 0f; reloadT = -1f; throwT = -1f; }
        if (a.ConsumeTrigger("fire")) fireT = 0f;
        if (a.ConsumeTrigger("reload")) { reloadT = 0f; shellsDone = false; }
        if (a.ConsumeTrigger("throw")) throwT = 0f;
        if (reloadT >= 0f && shellLoaded && a.ConsumeTrigger("reloadDone")) shellsDone = true;

        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        // Later blocks overwrite this name, so Throw wins over Reload, and Reload over Unholster.
        // The fire kick leaves it alone.
        state = "Idle";
        // Idle sway.
        pos += new Vector3(MathF.Sin(time * 1.1f) * 0.002f, MathF.Sin(time * 2.2f) * 0.002f, 0f);

        if (unholsterT >= 0f)
        {
            unholsterT += dt;
            float k = 1f - Mathf.SmoothStep(0f, 1f, unholsterT / unholsterTime);
            pos += new Vector3(0f, -0.3f * k, 0f); rot += new Vector3(40f * k, 0f, 0f);
            state = "Unholster";
            if (unholsterT >= unholsterTime) unholsterT = -1f;
        }
        if (fireT >= 0f)
        {
            // Taken before the timer advances, so the first frame shows the full kick whatever dt
            // is.
            float k = 1f - fireT / FIRE_TIME;
            pos += new Vector3(0f, 0.005f * k, -0.05f * k); rot += new Vector3(-6f * k, 0f, 0f);
            fireT += dt;
            if (fireT >= FIRE_TIME) fireT = -1f;
        }
        if (reloadT >= 0f)
        {
            state = "Reload";
            float prev = reloadT;
            reloadT += dt;
            if (shellLoaded)
            {
                // Tilted while shells go in, one per cycle, until told the magazine is full.
                float inK = Mathf.Clamp01(reloadT / 0.25f);
                // The push fills the first half of a cycle, peaking at 0.125 s; the shell event at
                // 0.6 comes after it.
                float cyc = reloadT / SHELL_TIME, push = MathF.Max(0f, MathF.Sin(cyc * MathF.Tau));
                pos += new Vector3(0.02f, -0.06f * inK, -0.02f * push); rot += new Vector3(10f * inK, 0f, 25f * inK);
                if (!shellsDone) shellEvents.Advance(a, prev / SHELL_TIME, cyc);
                else reloadT = -1f;
            }
            else
            {
                // Half a sine wave: zero at both ends, so the weapon leaves and regains rest
                // without a jump, and lowest at half of reloadTime.
                float k = MathF.Sin(MathF.PI * Mathf.Clamp01(reloadT / reloadTime));
                pos += new Vector3(0.02f, -0.12f * k, 0f); rot += new Vector3(18f * k, 0f, 35f * k);
                if (reloadT >= reloadTime) reloadT = -1f;
            }
        }
        if (throwT >= 0f)
        {
            state = "Throw";
            float prev = throwT;
            throwT += dt;
            // The wind-up peaks at u = r, where the forward swing is still zero, so the two halves
            // join smoothly. Both are back at zero when u = 1.
            float u = throwT / THROW_TIME, r = THROW_RELEASE / THROW_TIME;
            // Wind up, then swing through the release point.
            float back = u < r ? Mathf.SmoothStep(0f, 1f, u / r) : 1f - Mathf.SmoothStep(0f, 1f, (u - r) / (1f - r));
            float fwd = u < r ? 0f : MathF.Sin(MathF.PI * (u - r) / (1f - r));
            pos += new Vector3(0.05f * back, 0.12f * back - 0.1f * fwd, -0.12f * back + 0.15f * fwd);
            rot += new Vector3(-35f * back + 30f * fwd, 0f, 0f);
            // Passing the span from prev to now lets a long frame still cover the release: 0.3 s
            // to 0.9 s becomes 0.375 to 1, which contains 0.5625.
            throwEvents.Advance(a, prev / THROW_TIME, MathF.Min(u, 1f));
            if (throwT >= THROW_TIME) throwT = -1f;
        }
        emptyBlend = Mathf.MoveTowards(emptyBlend, a.GetBool("no ammo") ? 1f : 0f, dt * 4f);
        rot += new Vector3(4f * emptyBlend, 0f, 0f);

        // Override layer: aiming and the sprint tuck.
        float w = a.GetLayerWeight(1);
        aimBlend = Mathf.MoveTowards(aimBlend, a.GetBool("aim") ? 1f : 0f, dt * 6f);
        tuckBlend = Mathf.MoveTowards(tuckBlend, a.GetBool("tuck") && !a.GetBool("aim") ? 1f : 0f, dt * 4f);
        // Only these offsets scale with the layer weight. The blends keep moving at weight 0, so a
        // restored layer shows their current values.
        pos += (aimOffset * aimBlend + new Vector3(-0.02f, -0.06f, -0.04f) * tuckBlend) * w;
        rot += new Vector3(20f, -35f, 12f) * tuckBlend * w;
        if (aimBlend > 0.5f && w > 0.5f && state == "Idle") state = "Aim";

        // Set from the rest pose rather than added to the current one, so offsets cannot pile up
        // over frames.
        if (pivot != null) pivot.SetLocalPositionAndRotation(restPos + pos, restRot * Quat.Euler(rot));
    }
}
