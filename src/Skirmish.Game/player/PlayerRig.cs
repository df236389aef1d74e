namespace Skirmish.Game;

/// <summary>
/// Puts the player's parts on a root object, as the player template lays them out: the capsule, the
/// movement body and the controller on the root; the look mount with the first-person camera and the
/// weapon rig under it; the third-person camera; and the soldier as a child standing on the capsule's foot.
/// Call it while the template is being built (before the objects come to life).
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// The capsule's layer. Bullets skip it (they fly through to the hit zones inside the capsule) and so do
    /// rays cast from within it; the capsule never collides with hit zones, its own or others'.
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

        var capsule = root.AddComponent<CharacterController>();
        capsule.radius = CAPSULE_RADIUS;
        capsule.height = FpsActorController.STAND_HEIGHT;
        capsule.stepOffset = 0.4f;
        var audio = root.AddComponent<AudioSource>();
        audio.spatialBlend = 0f;
        audio.playOnAwake = false;

        var mount = new GameObject("Camera Parent");
        mount.transform.SetParent(root.transform, false);
        mount.transform.localPosition = new Vector3(0f, EYE_OFFSET, 0f);

        var fpObject = new GameObject("First Person Camera") { tag = "MainCamera" };
        fpObject.transform.SetParent(mount.transform, false);
        var fpCamera = fpObject.AddComponent<Camera>();
        fpCamera.nearClipPlane = 0.03f;
        fpCamera.farClipPlane = 1500f;
        fpObject.AddComponent<AudioListener>();
        fpObject.AddComponent<FilmGrain>().enabled = false;

        var rig = new GameObject("FP Parent");
        rig.transform.SetParent(mount.transform, false);
        var weaponParent = new GameObject("Weapon Parent");
        weaponParent.transform.SetParent(rig.transform, false);
        var fpParent = rig.AddComponent<PlayerFpParent>();
        fpParent.fpCamera = fpCamera;

        var tpObject = new GameObject("Third Person Camera") { tag = "MainCamera" };
        tpObject.transform.SetParent(root.transform, false);
        var tpCamera = tpObject.AddComponent<Camera>();
        tpCamera.nearClipPlane = 0.1f;
        tpCamera.farClipPlane = 1500f;
        tpCamera.enabled = false;
        tpObject.AddComponent<FilmGrain>().enabled = false;

        var body = root.AddComponent<FirstPersonController>();
        body.cameraParent = mount.transform;
        body.m_Camera = fpCamera;

        var controller = root.AddComponent<FpsActorController>();
        controller.fpCamera = fpCamera;
        controller.tpCamera = tpCamera;
        controller.fpParent = fpParent;
        controller.weaponParent = weaponParent.transform;
        if (desktopControls) root.AddComponent<DesktopControls>();

        actor.transform.SetParent(root.transform, false);
        actor.transform.localPosition = new Vector3(0f, -FpsActorController.STAND_HEIGHT / 2f, 0f);
        actor.autoMoveActor = false;
        actor.aiControlled = false;
        actor.controller = controller;
        controller.actor = actor;
        return controller;
    }
}
