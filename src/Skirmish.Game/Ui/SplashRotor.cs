namespace Skirmish.Game.Ui;

/// <summary>A spinning rotor in the intro picture, turned after the cameras have moved.</summary>
public class SplashRotor : Behaviour
{
    public const float ROTOR_SPEED = 1000f;

    public override void LateUpdate() => transform.localEulerAngles = new Vector3(0f, 0f, ROTOR_SPEED * Time.time);
}
