/*
 * Runs the ownership contest of one capturable spawn point. Awake caches the bearing of each
 * contested position and picks the flag model, which must be done before Start settles the first
 * owner, colours the flag and schedules UpdateOwner. From then on UpdateOwner drives the state: it
 * rebuilds the contested and safe flags, moves control and hands the point over through SetOwner.
 * Update only eases the flag towards control, while GetSpawnPosition and IsSafe answer from the
 * last tick, so their view can be about a second old.
 */
using Skirmish.Game.Common;
using Skirmish.Game.Ui;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Battle;

/// <summary>
/// A spawn point with a flag that changes hands when one team outnumbers the other inside its radius.
/// Every second it counts the living soldiers in range and moves <c>control</c> by the margin; when control is
/// worn down to zero the leader takes the point. While contested it offers its own spawn positions, each
/// withdrawn while an enemy stands on its side of the point.
/// </summary>
public class CapturePoint : SpawnPoint
{
    public const float UPDATE_RATE = 1.0f;
    public const float CAPTURE_RATE_PER_PERSON = 0.05f;
    public const int HQ_QUALITY_LEVEL = 5;
    public const float CONTESTED_SPAWNPOINT_SAFE_DOT = 0.8f;

    const float UNSAFE_TIME = 10f;
    const float GOTO_RADIUS_SHARE = 0.9f;
    const float CAPTURED_CONTROL = 0.01f;
    const float FLAG_LOWEST = 1.2f;
    const float FLAG_TRAVEL = 4.8f;
    const float FLAG_SPEED = 3f;
    const float FLAG_DARKEN = 0.2f;

    public Transform? contestedSpawnpointContainer;
    /// <summary>
    /// Parallel to contestedSpawnpointIsSafe: index i in both is child i of the container, as
    /// counted in Awake.
    /// </summary>
    Vector3[] contestedSpawnpointFlatDirection = [];
    bool[] contestedSpawnpointIsSafe = [];
    public float captureRange = 10f;
    public bool canBeCaptured = true;
    public Transform? flagParent;
    public GameObject? lqFlag;
    public GameObject? hqFlag;

    float control = 1f;
    int pendingOwner = Team.BLUE;
    Renderer? flagRenderer;
    bool isContested;
    readonly Action unsafeAction = new(UNSAFE_TIME);
    bool playerWasInRadius;

    /// <summary>How firmly the owner holds the point, 0 … 1.</summary>
    public float Control => control;
    public int PendingOwner => pendingOwner;
    public bool IsContested => isContested;

    public override void Awake()
    {
        base.Awake();
        if (contestedSpawnpointContainer)
        {
            int n = contestedSpawnpointContainer!.childCount;
            contestedSpawnpointFlatDirection = new Vector3[n];
            contestedSpawnpointIsSafe = new bool[n];
            var centre = transform.position;
            for (int i = 0; i < n; i++)
            {
                // Height is dropped so that the later dot product compares bearings only, even on
                // sloping ground.
                var d = contestedSpawnpointContainer.GetChild(i).position - centre;
                contestedSpawnpointFlatDirection[i] = new Vector3(d.X, 0f, d.Z).normalized;
            }
            HideMarkers(contestedSpawnpointContainer);
            // A new bool array is all false, which would withhold every position until the first
            // tick.
            MarkAllSafe();
        }

        bool hq = QualitySettings.GetQualityLevel() >= HQ_QUALITY_LEVEL;
        if (hqFlag) hqFlag!.SetActive(hq);
        if (lqFlag) lqFlag!.SetActive(!hq);
        var shown = hq ? hqFlag : lqFlag;
        flagRenderer = shown ? shown!.GetComponentInChildren<Renderer>(true) : null;
    }

    public override void Start()
    {
        var game = GameManager.instance;
        // Assigned directly rather than through SetOwner, so the call below sees no previous owner
        // and adds one flag without subtracting one that was never counted.
        if (game && game!.reverseMode && Team.IsPlaying(owner)) owner = Team.Other(owner);
        SetOwner(owner);
        if (owner == Team.NONE)
        {
            // With control at 0, a neutral point falls to the first team that leads on a tick,
            // without any wearing down.
            if (game && game!.assaultMode) SetOwner(Team.RED);
            else control = 0f;
        }
        // Scheduled by name, so renaming UpdateOwner means changing this string too.
        InvokeRepeating("UpdateOwner", UPDATE_RATE, UPDATE_RATE);
    }

    void SetOwner(int team)
    {
        int old = owner;
        owner = team;
        pendingOwner = team;
        if (flagRenderer && flagRenderer!.material is { } flag) flag.color = Color.Lerp(ColorScheme.TeamColor(team), Color.black, FLAG_DARKEN);

        // The score takes differences: blue to red sends -1 and +1. An unchanged team sends a
        // plain +1, which is right only for the first call from Start; repeating it would count
        // the flag twice.
        int blue = team == Team.BLUE ? 1 : 0;
        int red = team == Team.RED ? 1 : 0;
        if (old != team)
        {
            if (old == Team.BLUE) blue -= 1;
            if (old == Team.RED) red -= 1;
            if (MatchStats.ElapsedGameTime() > 1f) MatchStats.RecordCapture(team);
        }
        ScoreUi.AddFlag(blue, red);
        try { MinimapUi.UpdateSpawnPointButtons(); }
        catch (Exception) { /* the minimap may not exist yet while the level's points start */ }
    }

    public override void Update()
    {
        if (!flagParent) return;
        var p = flagParent!.localPosition;
        // Control moves in one-second steps, so the height closes part of the gap each frame. The
        // target runs from 1.2 at control 0 to 6.0 at control 1.
        p.Y = Mathf.Lerp(p.Y, FLAG_LOWEST + FLAG_TRAVEL * control, Time.deltaTime * FLAG_SPEED);
        flagParent.localPosition = p;
    }

    void UpdateOwner()
    {
        if (!canBeCaptured) return;
        var inRange = ActorManager.AliveActorsInRange(transform.position, captureRange);
        isContested = false;
        bool hasContested = contestedSpawnpointContainer;
        if (hasContested) MarkAllSafe();

        int blue = 0, red = 0;
        bool playerInRadius = false;
        foreach (var soldier in inRange)
        {
            if (soldier.team == Team.BLUE) blue++;
            else if (soldier.team == Team.RED) red++;
            // Compared with the owner before any handover below, so the tick that captures a point
            // still counts as contested.
            if (soldier.team != owner)
            {
                isContested = true;
                if (hasContested) MarkUnsafeTowards(soldier.Position());
            }
            if (!soldier.aiControlled) playerInRadius = true;
        }

        // With nobody in range control stays where it was; it does not recover by itself.
        if (inRange.Count > 0)
        {
            int leader = blue >= red ? Team.BLUE : Team.RED;
            // The margin sets the pace: three unopposed attackers take 0.15 a tick, so full
            // control is gone on the seventh. Equal numbers give 0 and leave control unmoved.
            int margin = Math.Abs(blue - red);
            if (leader == pendingOwner)
            {
                control = Mathf.Min(1f, control + CAPTURE_RATE_PER_PERSON * margin);
            }
            else
            {
                control -= CAPTURE_RATE_PER_PERSON * margin;
                if (control <= 0f)
                {
                    SetOwner(leader);
                    // The new owner starts barely above zero and must stay to build control up; a
                    // margin of one against it is enough to lose the point on the next tick.
                    control = CAPTURED_CONTROL;
                }
            }
        }

        // Restarted on every contested tick, so IsSafe counts its 10 s from the last one.
        if (isContested) unsafeAction.Start();

        var hud = IngameUi.instance;
        if (playerInRadius)
        {
            if (!playerWasInRadius && hud) hud!.ShowFlagIndicator();
            if (hud) hud!.SetFlagIndicator(control, owner);
        }
        else if (playerWasInRadius && hud)
        {
            hud!.HideFlagIndicator();
        }
        playerWasInRadius = playerInRadius;

        // Only an unowned point rests at zero control, so its flag stays hidden until someone
        // takes it.
        if (flagRenderer) flagRenderer!.enabled = control > 0f;
    }

    void MarkAllSafe()
    {
        for (int i = 0; i < contestedSpawnpointIsSafe.Length; i++) contestedSpawnpointIsSafe[i] = true;
    }

    /// <summary>Withdraws the contested positions on the enemy's side (within about 36.9° of its bearing).</summary>
    void MarkUnsafeTowards(Vector3 enemyPosition)
    {
        var d = enemyPosition - transform.position;
        d = new Vector3(d.X, 0f, d.Z).normalized;
        // Flags are only cleared here, so the withdrawals of several enemies add up. For an enemy
        // due +X, a position bearing (0.6, 0, 0.8) gives 0.6 and stays on offer.
        for (int i = 0; i < contestedSpawnpointIsSafe.Length; i++)
            if (contestedSpawnpointIsSafe[i] && Vector3.Dot(d, contestedSpawnpointFlatDirection[i]) >= CONTESTED_SPAWNPOINT_SAFE_DOT)
                contestedSpawnpointIsSafe[i] = false;
    }

    public override Vector3 GetSpawnPosition()
    {
        if (!isContested || !contestedSpawnpointContainer) return base.GetSpawnPosition();
        var container = contestedSpawnpointContainer!;
        int n = container.childCount;
        if (n == 0) return base.GetSpawnPosition();
        // Walks once round from a random start: with four positions and s = 3 it tries 3, 0, 1, 2.
        int s = Random.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            int k = (s + i) % n;
            if (k < contestedSpawnpointIsSafe.Length && contestedSpawnpointIsSafe[k]) return container.GetChild(k).position;
        }
        // Every position is withdrawn, so the random start is used anyway and the caller still
        // gets a place.
        return container.GetChild(s).position;
    }

    /// <summary>Not contested during the last 10 s (true before any contest).</summary>
    public override bool IsSafe() => unsafeAction.TrueDone();

    public override bool CanChangeOwner() => canBeCaptured;

    /// <summary>
    /// Kept below captureRange, because only soldiers strictly inside that range are counted.
    /// </summary>
    public override float GotoRadius() => GOTO_RADIUS_SHARE * captureRange;

    /// <summary>Whether the contested position i is offered now (for tests and debug views).</summary>
    internal bool IsContestedPositionSafe(int i) => contestedSpawnpointIsSafe[i];
}
