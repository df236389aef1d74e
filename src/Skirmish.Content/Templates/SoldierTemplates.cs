using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Templates;

/// <summary>
/// The soldier templates: a bot (its own kinematic body and capsule, the soldier, the path requester) and
/// the player (capsule mover, camera rig, first- and third-person cameras, the soldier as a child, team 0).
/// </summary>
public static class SoldierTemplates
{
    public const string BOT = "Bot Soldier";
    public const string PLAYER = "Player Soldier";
    /// <summary>Layer of a soldier's own capsule; no query of the game aims at it.</summary>
    public const int BODY_LAYER = 9;
    public const float CAPSULE_HEIGHT = 1.8f;
    public const float CAPSULE_RADIUS = 0.35f;

    public static readonly Template Bot = new(BOT, BuildBot);
    public static readonly Template Player = new(PLAYER, BuildPlayer);

    static readonly Color NEUTRAL = new(0.75f, 0.75f, 0.75f);

    /// <summary>
    /// A bot: the root (feet at its origin) carries a kinematic body with a trigger capsule, so it moves in
    /// physics steps without shoving anything and shots pass on to the hit zones; then the soldier parts.
    /// </summary>
    static GameObject BuildBot()
    {
        var root = new GameObject(BOT) { layer = BODY_LAYER };
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.mass = 80f;
        rb.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = CAPSULE_RADIUS;
        capsule.height = CAPSULE_HEIGHT;
        capsule.center = new Vector3(0f, CAPSULE_HEIGHT * 0.5f, 0f);
        var actor = SoldierBuilder.Soldier(root, NEUTRAL, autoMove: true, out var parts);
        root.AddComponent<Seeker>().graphMask = AiActorController.GRAPH_MASK_ON_FOOT;
        var controller = root.AddComponent<AiActorController>();
        controller.actor = actor;
        controller.eyeTransform = parts.eye;
        controller.weaponParent = parts.weaponHold;
        actor.controller = controller;
        return root;
    }

    /// <summary>
    /// The player: the root is the capsule mover, centred on the capsule. Under it the camera parent at eye
    /// height holds the first-person camera and the first-person rig (its parent is the movement probe, its
    /// first child the weapon parent); a third-person camera behind; and the soldier, feet at the capsule's bottom.
    /// </summary>
    static GameObject BuildPlayer()
    {
        var root = new GameObject(PLAYER) { layer = BODY_LAYER };
        var cc = root.AddComponent<CharacterController>();
        cc.height = CAPSULE_HEIGHT;
        cc.radius = CAPSULE_RADIUS;
        cc.center = Vector3.Zero;
        cc.slopeLimit = 45f;
        cc.stepOffset = 0.4f;

        var cameraParent = new GameObject("Camera Parent") { layer = BODY_LAYER };
        cameraParent.transform.SetParent(root.transform, false);
        cameraParent.transform.localPosition = new Vector3(0f, SoldierBuilder.EYE_HEIGHT - CAPSULE_HEIGHT * 0.5f, 0f);
        var fpCamera = new GameObject("First Person Camera") { tag = "MainCamera" };
        fpCamera.transform.SetParent(cameraParent.transform, false);
        var cam = fpCamera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 1500f;
        cam.depth = 0f;
        fpCamera.AddComponent<AudioListener>();
        var fpParent = new GameObject("First Person Parent");
        fpParent.transform.SetParent(cameraParent.transform, false);
        var weaponParent = new GameObject("Weapon Parent");
        weaponParent.transform.SetParent(fpParent.transform, false);

        var tp = new GameObject("Third Person Camera");
        tp.transform.SetParent(root.transform, false);
        tp.transform.localPosition = new Vector3(0f, 1.1f, -3.6f);
        tp.transform.localRotation = Quat.Euler(12f, 0f, 0f);
        var tpCam = tp.AddComponent<Camera>();
        tpCam.fieldOfView = 60f;
        tpCam.farClipPlane = 1500f;
        tpCam.enabled = false;

        var soldier = new GameObject("Soldier") { layer = BODY_LAYER };
        soldier.transform.SetParent(root.transform, false);
        soldier.transform.localPosition = new Vector3(0f, -CAPSULE_HEIGHT * 0.5f, 0f);
        var actor = SoldierBuilder.Soldier(soldier, ColorScheme.TeamColor(Team.BLUE), autoMove: false, out _);
        actor.team = Team.BLUE;
        var player = PlayerRig.Build(root, actor);
        var body = root.GetComponent<FirstPersonController>()!;
        body.m_FootstepSounds.AddRange(Sounds.SoundLibrary.GetAll("footstep_"));
        body.m_LandSound = Sounds.SoundLibrary.Get("footstep_0");
        var flyby = new GameObject("Bullet Flyby");
        flyby.transform.SetParent(root.transform, false);
        var flybySource = flyby.AddComponent<AudioSource>();
        flybySource.playOnAwake = false;
        flybySource.spatialBlend = 1f;
        var bank = flyby.AddComponent<SoundBank>();
        bank.clips = [Sounds.SoundLibrary.Get("flyby")!];
        bank.audioSource = flybySource;
        player.bulletFlybySoundbank = bank;
        return root;
    }
}
