using Skirmish.Content.Levels;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Samples;

/// <summary>
/// Matches on the island for looking at the helicopters in the window: in "heli-demo" the player is
/// deployed at once (with the stored loadout) and put at the controls of the nearest helicopter of his
/// side, to fly it without walking to the pad; "heli-watch" (with --spectate) rides along behind the first
/// helicopter a bot flies once it is in the air.
/// </summary>
public static class HelicopterDemoScene
{
    public const string NAME = "heli-demo";
    public const string WATCH_NAME = "heli-watch";
    /// <summary>Airborne this high over the ground before the watch takes it.</summary>
    const float WATCH_HEIGHT = 15f;
    const float CHASE_BACK = 22f, CHASE_UP = 7f;

    public static SceneDef WatchScene() => new(WATCH_NAME, () =>
    {
        LevelSceneBuilder.Build(LevelCatalog.Get(IslandLevel.NAME));
        new GameObject("Helicopter watch").AddComponent<WatchHelicopter>();
    }, GameManager.BATTLE_SCENE);

    sealed class WatchHelicopter : Behaviour
    {
        bool riding;

        public override void Update()
        {
            if (riding || !ActorManager.instance) return;
            var cam = Object.FindObjectOfType<SpectatorCamera>();
            if (!cam) return;
            var layout = LevelCatalog.Get(IslandLevel.NAME);
            foreach (var h in ActorManager.instance!.vehicles.OfType<Helicopter>())
            {
                var pilot = h ? h.Driver() : null;
                var p = h ? h.transform.position : Vector3.Zero;
                if (!pilot || !pilot!.aiControlled || p.Y - layout.GroundHeight(p.X, p.Z) < WATCH_HEIGHT) continue;
                var back = h.transform.forward;
                back.Y = 0f;
                back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
                cam!.transform.position = p - back * CHASE_BACK + Vector3.UnitY * CHASE_UP;
                cam.transform.rotation = Quat.LookRotation(p + Vector3.UnitY * 2f - cam.transform.position, Vector3.UnitY);
                cam.RideAlong(h.transform);
                riding = true;
                return;
            }
        }
    }

    public static SceneDef Scene() => new(NAME, () =>
    {
        LevelSceneBuilder.Build(LevelCatalog.Get(IslandLevel.NAME));
        new GameObject("Helicopter demo").AddComponent<PilotStart>();
    }, GameManager.BATTLE_SCENE);

    sealed class PilotStart : Behaviour
    {
        bool deployed, seated;

        public override void Update()
        {
            if (!deployed && LoadoutUi.IsOpen())
            {
                deployed = true;
                LoadoutUi.instance!.OnDeployClick();
            }
            var player = FpsActorController.instance;
            if (seated || !player || !player!.actor || player.actor.dead || !ActorManager.instance) return;
            var soldier = player.actor;
            var heli = ActorManager.instance!.vehicles.OfType<Helicopter>()
                .Where(h => h && !h.dead && !h.HasDriver() && (h.ownerTeam == -1 || h.ownerTeam == soldier.team))
                .OrderBy(h => Vector3.Distance(h.transform.position, soldier.Position()))
                .FirstOrDefault();
            if (heli && soldier.EnterSeat(heli!.seats[0])) seated = true;
        }
    }
}
