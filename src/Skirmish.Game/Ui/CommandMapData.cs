namespace Skirmish.Game.Ui;

/// <summary>The levels on the command room's map and the lines that join them.</summary>
public class CommandMapData : Behaviour
{
    public sealed class LevelConnection
    {
        public LevelMiniature? l1, l2;
        public LevelConnection() { }
        public LevelConnection(LevelMiniature a, LevelMiniature b) { l1 = a; l2 = b; }
    }

    public List<LevelMiniature> levels = new();
    public List<LevelConnection> levelConnections = new();
    public float nodeRadius = 0.05f;
    public float connectionWidth = 0.01f;

    public override void Awake() => levels = FindObjectsOfType<LevelMiniature>();
}
