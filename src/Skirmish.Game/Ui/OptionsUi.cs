// seam
namespace Skirmish.Game.Ui;

public class OptionsUi : Behaviour
{
    public sealed class Options
    {
        public const int DIFFICULTY_EASY = 0;
        public const int DIFFICULTY_NORMAL = 1;
        public const int DIFFICULTY_HARD = 2;

        public bool autoReload = true;
        public int difficulty = DIFFICULTY_NORMAL;
        public float mouseSensitivity = 0.5f;
        public float sniperMultiplier = 0.3f;
        public float helicopterSensitivity = 0.5f;
        public float fieldOfView = 90f;
        public bool mouseInvert;
        public bool heliInvertPitch;
        public bool toggleAim;
        public bool hitmarkers = true;
        /// <summary>Share of the grass and small plants drawn; none by default on the two lowest quality levels.</summary>
        public float vegetationDensity = QualitySettings.GetQualityLevel() > 1 ? 0.2f : 0f;
        /// <summary>Share of the level's greatest vegetation distance.</summary>
        public float vegetationDistance = 0.7f;
    }

    public static Options? options;

    public static Options GetOptions() => options ??= new Options();
}
