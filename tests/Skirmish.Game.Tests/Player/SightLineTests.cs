using Skirmish.Content.Arsenal;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

/// <summary>The player's sights look where the view looks: what the binoculars spot and the launcher locks is the middle of the screen.</summary>
public class SightLineTests
{
    [Theory]
    [InlineData("BINOCULARS")]
    [InlineData("SPEARHEAD")]
    public void Aimed_the_sight_line_runs_along_the_view(string name)
    {
        using var f = new PlayerFixture();
        Arsenal.Create();
        f.Spawn(Vector3.Zero);
        f.actor.SpawnWeapon(WeaponManager.EntryNamed(name), 3);
        f.actor.SwitchWeapon(3);
        f.host.RunFor(2.5f);
        f.player.inTouchAiming = true;
        // Look down a few degrees, then hold still.
        MouseLook.SetTouchLookValue(0f, -1f);
        f.host.Step(3);
        MouseLook.ClearTouchLookValue();
        f.host.RunFor(2f);
        var weapon = f.actor.activeWeapon!;
        Assert.True(weapon.aiming);
        var sight = weapon is Javelin j ? j.pointSampler! : weapon.configuration.muzzle;
        var view = f.player.fpCamera.transform;
        Assert.True(view.forward.Y < -0.02f, "the view did not look down");
        float angle = Vector3.Angle(sight.forward, view.forward);
        Assert.True(angle < 0.2f, $"{name}: the sight is {angle}° off the view");
        Assert.True(view.InverseTransformPoint(sight.position).Length() < 0.5f, "the sight is far from the eye");
    }
}
