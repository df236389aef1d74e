namespace Skirmish.Game.Player;

/// <summary>
/// A film-grain screen effect for the camera on the same object (night vision): while both are enabled,
/// a faint noise picture, a different one each frame, is laid over the whole screen.
/// </summary>
public sealed class FilmGrain : Behaviour
{
    const int SIZE = 128;
    const int FRAMES = 4;

    public float intensity = 0.18f;
    Camera? view;
    static Texture2D[]? grain;

    public override void Awake() => view = GetComponent<Camera>();

    static Texture2D[] Grain()
    {
        if (grain != null) return grain;
        var rng = new System.Random(12345);
        grain = new Texture2D[FRAMES];
        for (int f = 0; f < FRAMES; f++)
        {
            var t = new Texture2D(SIZE, SIZE) { name = "film grain " + f };
            var px = t.rawPixels;
            for (int i = 0; i < px.Length; i++)
            {
                byte v = (byte)rng.Next(256);
                px[i] = new Color32(v, v, v, 255);
            }
            t.Apply();
            grain[f] = t;
        }
        return grain;
    }

    public override void OnOverlay()
    {
        if (view == null || !view.enabled) return;
        var frames = Grain();
        var tex = frames[Time.frameCount % FRAMES];
        Overlay.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), tex, new Color(1f, 1f, 1f, intensity));
    }
}
