using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Player;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The player on the desktop keys and mouse, with an actor registry, on a 600 m floor: for the vehicles' controls.</summary>
public abstract class DesktopPlayerWorld : IDisposable
{
    protected readonly PlayerFixture f = new(desktopControls: true, floor: false);

    protected DesktopPlayerWorld()
    {
        PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(600f, 1f, 600f));
        var managers = new GameObject("Managers");
        managers.AddComponent<ActorManager>().StartGame();
    }

    public virtual void Dispose()
    {
        f.Dispose();
        ActorManager.instance = null;
        Cursor.lockState = CursorLockMode.None;
    }

    protected InputState In => f.host.runtime.input;
    protected FpsActorController P => f.player;

    protected void Press(string key)
    {
        In.SetKey(key, true);
        f.host.Step();
        In.SetKey(key, false);
        f.host.Step();
    }
}
