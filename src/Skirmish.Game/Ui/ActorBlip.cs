using Skirmish.Game.Ai;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Ui;

/// <summary>
/// A soldier's marker on the minimap. Soldiers of the player's team always show; enemies only while they
/// are spotted (highlighted). A seated soldier shows as its vehicle's picture, turned with the vehicle;
/// on foot the marker turns with the soldier's facing. The player's marker carries a view cone.
/// </summary>
public class ActorBlip : Behaviour
{
    public const float VEHICLE_BLIP_SIZE = 1.5f;
    const float BOT_WHITENING = 0.2f;
    const float PLAYER_WHITENING = 0.7f;

    public Template? sightConeTemplate;
    public Actor? actor;
    public Image? image;
    public Image? sightCone;
    public Sprite? infantryBlip;
    public bool useSightCone;
    RectTransform? rect;

    // Vehicles carry their minimap picture as a texture; one sprite per texture is enough.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Sprite> vehicleSprites = new();

    public override void Awake()
    {
        image = GetComponent<Image>();
        if (image) infantryBlip = image!.sprite;
        rect = GetComponent<RectTransform>();
        if (rect) rect!.anchoredPosition = Vector2.Zero;
        // Drawn below the spawn point buttons.
        transform.SetAsFirstSibling();
    }

    public void SetActor(Actor actor, bool useSightCone)
    {
        this.actor = actor;
        this.useSightCone = useSightCone;
        if (actor is ForcedAiTarget)
        {
            // Dummy targets have no marker.
            gameObject.SetActive(false);
            return;
        }
        var c = ColorScheme.TeamColor(actor.team);
        if (image) image!.color = Color.Lerp(c, Color.white, actor.aiControlled ? BOT_WHITENING : PLAYER_WHITENING);
        if (useSightCone && sightConeTemplate != null && !sightCone)
        {
            var cone = sightConeTemplate.Instantiate(transform);
            var coneRect = cone.GetComponent<RectTransform>();
            if (coneRect)
            {
                coneRect!.anchorMin = coneRect.anchorMax = new Vector2(0.5f, 0.5f);
                coneRect.anchoredPosition = Vector2.Zero;
            }
            sightCone = cone.GetComponent<Image>();
        }
    }

    public override void LateUpdate()
    {
        bool shown = actor && !actor!.dead && (actor.team == FpsActorController.playerTeam || actor.IsHighlighted());
        if (image) image!.enabled = shown;
        if (sightCone) sightCone!.enabled = shown;
        if (!shown) return;

        var minimap = MinimapUi.instance;
        if (rect && minimap)
        {
            var vp = minimap!.ViewportPoint(actor!.Position());
            rect!.anchorMin = rect.anchorMax = vp;
            rect.anchoredPosition = Vector2.Zero;
        }

        var vehicle = actor!.IsSeated() && actor.seat ? actor.seat!.vehicle : null;
        if (vehicle)
        {
            transform.localRotation = ScreenRotation(vehicle!.transform.eulerAngles.Y);
            if (image) image!.sprite = vehicle.blip ? VehicleSprite(vehicle.blip!) : infantryBlip;
            transform.localScale = new Vector3(VEHICLE_BLIP_SIZE, VEHICLE_BLIP_SIZE, 1f);
        }
        else
        {
            var facing = actor.controller ? actor.controller.FacingDirection() : transform.forward;
            transform.localRotation = ScreenRotation(Yaw(facing));
            if (image) image!.sprite = infantryBlip;
            transform.localScale = Vector3.One;
        }

        if (sightCone)
        {
            var cam = Camera.main;
            float yaw = cam ? cam!.transform.eulerAngles.Y : 0f;
            // The cone shows where the camera looks, whatever the marker's own turn.
            sightCone!.transform.rotation = ScreenRotation(yaw);
        }
    }

    /// <summary>North (+z) is up on the picture; a yaw to the right turns the marker clockwise.</summary>
    static Quaternion ScreenRotation(float yaw) => Quat.AngleAxis(-yaw, Vector3.forward);

    static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    static Sprite VehicleSprite(Texture2D texture) => vehicleSprites.GetValue(texture, t => Sprite.Create(t));
}
