using Skirmish.Game.Common;

namespace Skirmish.Game.Player;

/// <summary>Lays a murky blue over the whole screen while its camera is on and at or below the water line.</summary>
public sealed class UnderwaterCamera : Behaviour
{
    public static readonly Color TINT = new(0.2f, 0.2f, 0.5f, 0.9f);

    public Camera? camera;
    Texture2D? whiteTexture;

    public override void Awake()
    {
        if (!camera) camera = GetComponent<Camera>();
        whiteTexture = new Texture2D(1, 1) { name = "underwater" };
        whiteTexture.Fill(Color.white);
        whiteTexture.Apply();
    }

    /// <summary>Whether the tint shows now.</summary>
    public bool Submerged() => camera && camera!.enabled && camera.transform.position.Y <= WaterLevel.height;

    public override void OnOverlay()
    {
        if (Submerged()) Overlay.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), whiteTexture, TINT);
    }
}
