using Skirmish.Content.Levels;
using Skirmish.Content.Templates;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Content;

/// <summary>
/// The island as a match opened on its own gets it (managers, arsenal, HUD with the touch panel), where the
/// player's soldier comes to life at once at a blue front-line point with a rifle, facing the nearest red
/// point, with two red soldiers ahead, disarmed. Three
/// versions for looking at the first-person view: as it is, aiming from 1.2 s, and dead from 1.2 s (the
/// third-person view over the body). Run it with no bots of the match's own ("--bots 0").
/// </summary>
public static class PlayerDemoScene
{
    public const string NAME = "player-demo";
    public const string AIM = "player-demo-aim";
    public const string DEAD = "player-demo-dead";
    public const float ACTION_TIME = 1.2f;

    public static IEnumerable<SceneDef> Scenes()
    {
        yield return new SceneDef(NAME, () => Build(Director.Act.None));
        yield return new SceneDef(AIM, () => Build(Director.Act.Aim));
        yield return new SceneDef(DEAD, () => Build(Director.Act.Die));
    }

    static void Build(Director.Act act)
    {
        LevelSceneBuilder.Build(LevelCatalog.Get(IslandLevel.NAME));
        new GameObject("Player Demo").AddComponent<Director>().act = act;
    }

    /// <summary>Brings the player and the two targets to life and then acts once.</summary>
    public sealed class Director : Behaviour
    {
        public enum Act { None, Aim, Die }

        public Act act;
        bool spawned, acted;

        public override void Update()
        {
            var player = FpsActorController.instance;
            if (!player) return;
            if (!spawned) Spawn(player!);
            else if (!acted && Time.time >= ACTION_TIME)
            {
                acted = true;
                if (act == Act.Aim) player!.TouchAiming();
                else if (act == Act.Die)
                    player!.actor.Damage(200f, 200f, true, player.actor.CenterPosition(), player.FacingDirection(), player.FacingDirection() * 150f);
            }
        }

        void Spawn(FpsActorController player)
        {
            spawned = true;
            var loadout = player.GetLoadout();
            loadout.primary = WeaponManager.EntryNamed("RK-44");
            loadout.secondary = WeaponManager.EntryNamed("S-IND7");
            loadout.gear1 = WeaponManager.EntryNamed("FRAG");
            var point = ActorManager.RandomFrontlineSpawnPointForTeam(Team.BLUE);
            var enemy = ActorManager.RandomEnemySpawnPoint(Team.BLUE);
            var at = point ? point!.GetSpawnPosition() : Vector3.Zero;
            var toward = enemy ? enemy!.transform.position - at : Vector3.UnitZ;
            toward.Y = 0f;
            toward = toward.LengthSquared() > 1e-4f ? Vector3.Normalize(toward) : Vector3.UnitZ;
            player.actor.SpawnAt(at);
            player.fpCameraParent.localRotation = Quat.LookRotation(toward, Vector3.UnitY);

            var side = Vector3.Cross(Vector3.UnitY, toward);
            Target(at + toward * 14f + side * 2.5f);
            Target(at + toward * 22f - side * 4f);
        }

        static void Target(Vector3 around)
        {
            var root = SoldierTemplates.Bot.Instantiate(around, Quaternion.Identity);
            var actor = root.GetComponent<Actor>()!;
            actor.SetTeam(Team.RED);
            var top = around + Vector3.UnitY * 200f;
            if (Physics.Raycast(top, Vector3.down, out var hit, 400f, Layers.MASK_LEVEL)) around = hit.point;
            actor.SpawnAt(around);
            // Targets, not opponents: they stand there unarmed.
            for (int i = 0; i < Actor.WEAPON_SLOT_COUNT; i++)
                if (actor.HasWeaponInSlot(i)) actor.DropWeapon(actor.weapons[i]!);
        }
    }
}
