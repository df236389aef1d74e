using Skirmish.Game.Player;

namespace Skirmish.Content.Templates;

/// <summary>The free camera of a watched match: the main camera and the listener while it lives, murky under water.</summary>
public static class SpectatorTemplate
{
    public const string NAME = "Spectator Camera";

    public static readonly Template Spectator = new(NAME, Build);

    static GameObject Build()
    {
        var go = new GameObject(NAME) { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 2500f;
        go.AddComponent<AudioListener>();
        go.AddComponent<SpectatorCamera>();
        go.AddComponent<UnderwaterCamera>().camera = camera;
        return go;
    }
}
