// seam
namespace Skirmish.Game;

public class OptionsUi : Behaviour
{
    public sealed class Options
    {
        public bool autoReload = true;
    }

    public static Options? options;

    public static Options GetOptions() => options ??= new Options();
}
