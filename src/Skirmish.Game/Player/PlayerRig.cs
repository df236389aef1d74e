using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Player;

/// <summary>
/// Puts the player's components on a root object laid out as the player template does it, making the parts
/// the template left out: the capsule, the movement body and the controller on the root; under it the
/// "Camera Parent" (the look mount) with the "First Person Camera" and the "First Person Parent" rig (its
/// first child the "Weapon Parent"); the "Third Person Camera"; and the soldier as a child standing on the
/// capsule's foot. Call it while the template is built, before the objects come to life.
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// The capsule's layer. Bullets skip it (they fly on to the hit zones inside the capsule), and rays cast
    /// from within it never see it; the capsule does not collide with hit zones, its own or others'.
    /// </summary>
    public const int CAPSULE_LAYER = Layers.SEAT_TRIGGER;
    public const float CAPSULE_RADIUS = 0.25f;
    /// <summary>Eye height above the capsule's centre (the centre is 0.9 m above the feet).</summary>
    public const float EYE_OFFSET = 0.7f;

    public static FpsActorController Build(GameObject root, Actor actor, bool desktopControls = true)
    {
        root.layer = CAPSULE_LAYER;
        foreach (var hitLayer in new[] { Layers.HITBOX, Layers.RAGDOLL, Layers.SEATED_HITBOX })
            Physics.IgnoreLayerCollision(CAPSULE_LAYER, hitLayer);

        var capsule = root.GetComponent<CharacterController>();
        if (capsule == null)
        {
            capsule = root.AddComponent<CharacterController>();
            capsule.radius = CAPSULE_RADIUS;
            capsule.height = FpsActorController.STAND_HEIGHT;
            capsule.stepOffset = 0.4f;
        }
        if (root.GetComponent<AudioSource>() == null)
        {
            var audio = root.AddComponent<AudioSource>();
            audio.spatialBlend = 0f;
            audio.playOnAwake = false;
            audio.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("FirstPerson").FirstOrDefault();
        }

        var mount = Child(root.transform, "Camera Parent", new Vector3(0f, EYE_OFFSET, 0f));
        var fpObject = Child(mount, "First Person Camera", Vector3.Zero).gameObject;
        var fpCamera = fpObject.GetComponent<Camera>();
        if (fpCamera == null)
        {
            fpCamera = fpObject.AddComponent<Camera>();
            fpCamera.nearClipPlane = 0.03f;
            fpCamera.farClipPlane = 1500f;
        }
        fpObject.tag = "MainCamera";
        if (fpObject.GetComponent<AudioListener>() == null) fpObject.AddComponent<AudioListener>();
        fpObject.AddComponent<FilmGrain>().enabled = false;
        // Under water (swimming, or a boat going down) the view turns murky.
        fpObject.AddComponent<UnderwaterCamera>().camera = fpCamera;

        var rigObject = Child(mount, "First Person Parent", Vector3.Zero).gameObject;
        var weaponParent = Child(rigObject.transform, "Weapon Parent", Vector3.Zero);
        weaponParent.SetAsFirstSibling();
        var fpParent = rigObject.AddComponent<PlayerFpParent>();
        fpParent.fpCamera = fpCamera;

        var tpObject = Child(root.transform, "Third Person Camera", Vector3.Zero).gameObject;
        var tpCamera = tpObject.GetComponent<Camera>();
        if (tpCamera == null)
        {
            tpCamera = tpObject.AddComponent<Camera>();
            tpCamera.nearClipPlane = 0.1f;
            tpCamera.farClipPlane = 1500f;
        }
        tpCamera.enabled = false;
        tpObject.tag = "MainCamera";
        tpObject.AddComponent<FilmGrain>().enabled = false;
        tpObject.AddComponent<UnderwaterCamera>().camera = tpCamera;

        var body = root.AddComponent<FirstPersonController>();
        body.cameraParent = mount;
        body.m_Camera = fpCamera;

        var controller = root.AddComponent<FpsActorController>();
        controller.fpCamera = fpCamera;
        controller.tpCamera = tpCamera;
        controller.fpParent = fpParent;
        controller.weaponParent = weaponParent;
        if (desktopControls) root.AddComponent<DesktopControls>();

        if (actor.transform.parent != root.transform)
        {
            actor.transform.SetParent(root.transform, false);
            actor.transform.localPosition = new Vector3(0f, -capsule.height / 2f, 0f);
        }
        actor.autoMoveActor = false;
        actor.aiControlled = false;
        actor.controller = controller;
        controller.actor = actor;
        return controller;
    }

    /// <summary>The named child, made at the local position when the template has none.</summary>
    static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var t = parent.Find(name);
        if (t != null) return t;
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}
