using Skirmish.Game.Soldiers;

namespace Skirmish.Content;

/// <summary>
/// Two soldiers on a field: at 1 s one is knocked over (living drive), lies, and at 4.5 s gets up; the other
/// dies at 1 s and lies limp with the weak drive. For looking at the active ragdoll in the window.
/// </summary>
public static class RagdollDemoScene
{
    public const string NAME = "ragdoll-demo";
    public const float KNOCK_TIME = 1f, GET_UP_TIME = 4.5f;

    public static void Build()
    {
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.55f, 0.62f);
        RenderSettings.ambientEquatorColor = new Color(0.38f, 0.38f, 0.36f);
        RenderSettings.ambientGroundColor = new Color(0.22f, 0.2f, 0.16f);
        RenderSettings.skybox = Material.Sky(new Color(0.32f, 0.45f, 0.65f), 1.3f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-0.6f, 1.6f, -3.4f);
        cam.transform.LookAt(new Vector3(0.9f, 0.45f, 1.2f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional; l.intensity = 1.0f; l.color = new Color(1f, 0.96f, 0.9f);

        var ground = TestScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.36f, 0.5f, 0.26f));
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        TestScene.Box("Crate", new Vector3(3.2f, 0.5f, 3f), new Vector3(1f, 1f, 1f), new Color(0.55f, 0.42f, 0.25f)).AddComponent<BoxCollider>();

        var knocked = DemoSoldier.Build(new Vector3(0f, 0f, 0f), 200f, Color.blue, "Knocked soldier");
        var dead = DemoSoldier.Build(new Vector3(2.2f, 0f, 1.4f), 150f, Color.red, "Dead soldier");
        var script = new GameObject("Demo").AddComponent<Timeline>();
        script.knocked = knocked;
        script.dead = dead;
    }

    /// <summary>Knocks one soldier over and gets it up again; kills the other.</summary>
    public sealed class Timeline : Behaviour
    {
        public ActiveRaggy? knocked, dead;
        bool down, up;

        public override void Update()
        {
            if (!down && Time.time >= KNOCK_TIME)
            {
                down = true;
                if (knocked)
                {
                    knocked!.SetDrive(700f, 3f);
                    knocked.Ragdoll(Vector3.Zero);
                    // A hit in the chest from the front, as a knock-over adds it to the ragdoll's main body.
                    knocked.MainRigidbody()?.AddForce(knocked.transform.forward * -60f + Vector3.up * 40f, ForceMode.Impulse);
                }
                if (dead)
                {
                    dead!.animator!.enabled = false;
                    dead.SetDrive(50f, 1f);
                    dead.Ragdoll(Vector3.Zero);
                    dead.MainRigidbody()?.AddForce(dead.transform.forward * -40f, ForceMode.Impulse);
                }
            }
            if (!up && Time.time >= GET_UP_TIME && knocked)
            {
                up = true;
                knocked!.Animate();
            }
        }
    }
}
