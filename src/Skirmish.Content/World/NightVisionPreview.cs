using Skirmish.Game.Battle;
using Skirmish.Game.World;

namespace Skirmish.Content.World;

/// <summary>
/// A development aid: switches the level's night-vision look on once its reflection probes have been set
/// up, as the goggles tell it when the player turns them on, to see and measure it without the item.
/// </summary>
public sealed class NightVisionPreview : Behaviour
{
    const int SETUP_FRAMES = 3;
    int frames;

    public override void Update()
    {
        if (++frames < SETUP_FRAMES || !TimeOfDay.instance) return;
        MatchEvents.RaisePlayerNightVisionSwitched(true);
        enabled = false;
    }
}
