// seam
namespace Skirmish.Game;

public class OptionsUi : Behaviour
{
    public sealed class Options
    {
        public const int DIFFICULTY_EASY = 0;
        public const int DIFFICULTY_NORMAL = 1;
        public const int DIFFICULTY_HARD = 2;

        public bool autoReload = true;
        public int difficulty = DIFFICULTY_NORMAL;
    }

    public static Options? options;

    /// <summary>
    /// Creates the options on the first call and returns that same object afterwards, so changes to
    /// it last; the field itself can be null before then.
    /// </summary>
    public static Options GetOptions() => options ??= new Options();
}
