using Skirmish.Engine;

namespace Skirmish.Content;

/// <summary>A small scene for checking the engine and the window: ground, a few boxes, something moving.</summary>
public static class TestScene
{
    public const string NAME = "test";

    public static void Build()
    {
        var spinner = new GameObject("Spinner");
        spinner.transform.position = new Vector3(0, 1, 6);
        spinner.AddComponent<Spin>();
    }

    /// <summary>Turns its object at a steady rate and bobs it up and down.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;
        Vector3 start;
        public override void Start() => start = transform.position;
        public override void Update()
        {
            transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
            transform.position = start + new Vector3(0f, 0.5f * MathF.Sin(Time.time * 2f), 0f);
        }
    }
}
