using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// A fresh engine with a 100 m floor whose top is at y = 0 and the player's soldier built by the player rig
/// (without the desktop bindings unless asked), waiting dead until <see cref="Spawn"/>.
/// </summary>
public class PlayerFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly FpsActorController player;
    public readonly Actor actor;
    public readonly FirstPersonController body;
    public readonly CharacterController capsule;
    public readonly PlayerFpParent rig;

    /// <param name="firstFrame">Length of the first frame; below a physics step it runs no physics step, and 0 runs no frame.</param>
    public PlayerFixture(bool desktopControls = false, bool floor = true, float firstFrame = 1f / 60f)
    {
        ResetStatics();
        host = new HeadlessHost(frameStep: Math.Max(firstFrame, 1e-4f));
        Random.InitState(3);
        if (floor) Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var root = new GameObject("Player");
        root.SetActive(false);
        var soldier = new GameObject("Soldier");
        soldier.SetActive(false);
        actor = soldier.AddComponent<Actor>();
        actor.team = 0;
        player = PlayerRig.Build(root, actor, desktopControls);
        soldier.SetActive(true);
        root.SetActive(true);
        body = root.GetComponent<FirstPersonController>()!;
        capsule = root.GetComponent<CharacterController>()!;
        rig = root.GetComponentInChildren<PlayerFpParent>()!;
        if (firstFrame > 0f) host.Step();
        host.frameStep = 1f / 60f;
    }

    public virtual void Dispose()
    {
        host.runtime.MakeCurrent();
        int exceptions = host.runtime.exceptionCount;
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        ResetStatics();
        // A component that threw in a callback is logged and skipped by the engine; here it fails the test.
        Assert.Equal(0, exceptions);
    }

    /// <summary>Process-wide values outlive an engine: a test must not see the last one's.</summary>
    public static void ResetStatics()
    {
        FirstPersonController.ClearTouchMoveInput();
        FirstPersonController.inTouchJump = false;
        MouseLook.ClearTouchLookValue();
        MouseLook.paused = false;
        MouseLook.XSensitivity = MouseLook.YSensitivity = 2f;
        FpsActorController.instance = null;
        FpsActorController.playerTeam = -1;
        PlayerFpParent.instance = null;
        LoadoutUi.instance = null;
        IngameUi.instance = null;
        // A driving panel left by an earlier match would take the movement keys.
        TouchToDrive.instance = null;
        // A minimap left by another engine would take this one's soldiers' markers into its own tree.
        MinimapUi.instance = null;
        // An arsenal left by an earlier case's engine would arm this player and change what the keys do.
        WeaponManager.instance = null;
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Spawns the soldier with its feet at the point and lets it settle on the ground.</summary>
    public void Spawn(Vector3 feet, float settle = 1f)
    {
        actor.SpawnAt(feet);
        host.RunFor(settle);
    }

    /// <summary>A loadout screen that is open or closed (its canvas on or off).</summary>
    public LoadoutUi LoadoutScreen(bool open)
    {
        var go = new GameObject("Loadout");
        var canvas = go.AddComponent<Canvas>();
        canvas.enabled = false;
        var screen = go.AddComponent<LoadoutUi>();
        if (open) LoadoutUi.Show();
        return screen;
    }

    public Vector3 Feet => player.transform.position - new Vector3(0f, capsule.height / 2f, 0f);
}
