using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Night-vision goggles: gear that is switched on and off from its slot rather than drawn. Only the
/// player's goggles do anything: switching turns the view's screen noise and the level's night-vision look
/// (told through <see cref="MatchEvents.PlayerNightVisionSwitched"/>) on or off, at most once per 0.5 s,
/// behind a short black-out of the screen.
/// </summary>
public class NightVision : ToggleableItem
{
    public RawImage? blackOverlay;
    public AudioClip? enableClip, disableClip;
    bool switchedOn;
    readonly Action toggleAction = new(0.5f);
    Canvas? canvas;

    /// <summary>Whether the goggles are on.</summary>
    public bool IsOn => switchedOn;

    public override void Awake()
    {
        base.Awake();
        canvas = GetComponentInChildren<Canvas>(true);
    }

    public override void Equip(Actor user)
    {
        base.Equip(user);
        if (canvas) canvas!.enabled = userIsPlayer;
    }

    public override void Toggle()
    {
        if (!userIsPlayer || !toggleAction.TrueDone()) return;
        switchedOn = !switchedOn;
        toggleAction.Start();
        if (audio != null)
        {
            var clip = switchedOn ? enableClip : disableClip;
            if (clip != null) audio.PlayOneShot(clip);
        }
        SwitchView(switchedOn);
    }

    static void SwitchView(bool on)
    {
        var player = FpsActorController.instance;
        if (player)
        {
            if (on) player!.EnableNoise();
            else player!.DisableNoise();
        }
        MatchEvents.RaisePlayerNightVisionSwitched(on);
    }

    /// <summary>Black for the first quarter second after a switch, clear by half a second. The overlay is a screen canvas, so weapon sway never moves it.</summary>
    public override void LateUpdate()
    {
        if (!userIsPlayer || !blackOverlay) return;
        bool show = !toggleAction.TrueDone();
        blackOverlay!.enabled = show;
        if (show) blackOverlay.color = new Color(0f, 0f, 0f, Math.Clamp(2f * (1f - toggleAction.Ratio()), 0f, 1f));
    }

    /// <summary>Dropped (or hidden with a soldier who falls over) while on: the player's view goes back to normal.</summary>
    public override void OnDisable()
    {
        if (switchedOn && userIsPlayer) SwitchView(false);
    }

    /// <summary>Shown again while still switched on (the soldier got up): the look comes back with it.</summary>
    public override void OnEnable()
    {
        base.OnEnable();
        if (switchedOn && userIsPlayer) SwitchView(true);
    }
}
