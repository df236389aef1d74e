using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Soldiers;

/// <summary>Eyes and mouth on a face quad, watched frame by frame for two minutes of game time.</summary>
public sealed class FaceTests : IDisposable
{
    const float FRAME = 1f / 60f, SLACK = FRAME + 1e-3f;
    readonly HeadlessHost host = new(frameStep: FRAME);

    public FaceTests() => Random.InitState(11);

    public void Dispose()
    {
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
    }

    static GameObject FacePart(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad(0.1f);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        return go;
    }

    /// <summary>Runs and records each change of a value with the time it was first seen.</summary>
    List<(float time, float value)> Watch(Func<float> value, float seconds)
    {
        var changes = new List<(float, float)> { (Time.time, value()) };
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            host.Step();
            float v = value();
            if (v != changes[^1].Item2) changes.Add((Time.time, v));
        }
        return changes;
    }

    [Fact]
    public void Eyes_stay_open_two_to_eight_seconds_and_blink_for_a_fifth_of_one()
    {
        var eyes = FacePart("Eyes").AddComponent<Eyes>();
        var changes = Watch(() => eyes.shownOffset, 120f);
        Assert.Equal(0f, changes[0].value);
        int blinks = 0;
        for (int i = 1; i + 1 < changes.Count; i++)
        {
            float held = changes[i + 1].time - changes[i].time;
            if (changes[i].value == 0.5f) { blinks++; Assert.InRange(held, Eyes.BLINK_TIME - 1e-3f, Eyes.BLINK_TIME + SLACK); }
            else { Assert.Equal(0f, changes[i].value); Assert.InRange(held, Eyes.AUTO_MIN_OPEN_TIME - 1e-3f, Eyes.AUTO_MAX_OPEN_TIME + SLACK); }
        }
        Assert.InRange(blinks, 12, 60);
    }

    [Fact]
    public void Forced_eyes_hold_and_restarting_blinks_again()
    {
        var eyes = FacePart("Eyes").AddComponent<Eyes>();
        eyes.ForceCloseEye();
        host.RunFor(10f);
        Assert.Equal(0.5f, eyes.shownOffset);
        eyes.ForceOpenEye();
        host.RunFor(10f);
        Assert.Equal(0f, eyes.shownOffset);
        eyes.AutoUpdateEye();
        var changes = Watch(() => eyes.shownOffset, 10f);
        Assert.Contains(changes, c => c.value == 0.5f);
    }

    [Fact]
    public void Mouth_shapes_never_repeat_and_words_of_four_to_seven_shapes_come_with_a_pause()
    {
        var mouth = FacePart("Mouth").AddComponent<Mouth>();
        var changes = Watch(() => mouth.shownOffset, 60f);
        var restStarts = new List<float>();
        for (int i = 1; i + 1 < changes.Count; i++)
        {
            float v = changes[i].value, held = changes[i + 1].time - changes[i].time;
            Assert.Contains(v, new[] { 0f, 0.25f, 0.5f, 0.75f });
            // A shape shows for one phoneme; a repeated shape would show for two. The rest (0.75) shows for
            // the pause, or one phoneme longer when the word ended on shape 3, which looks the same.
            bool phoneme = MathF.Abs(held - Mouth.PHONEME_TIME) <= SLACK;
            bool pause = MathF.Abs(held - Mouth.WORD_PAUSE_TIME) <= SLACK || MathF.Abs(held - Mouth.WORD_PAUSE_TIME - Mouth.PHONEME_TIME) <= SLACK;
            Assert.True(phoneme || (v == 0.75f && pause), $"{v} shown for {held} s at {changes[i].time}");
            if (!phoneme) restStarts.Add(changes[i].time + held - Mouth.WORD_PAUSE_TIME);
        }
        // From one pause to the next: a word of 4 to 7 shapes (0.4 to 0.7 s) and the 0.3 s pause, give or take
        // the one phoneme of shape 3 that cannot be told from the rest beside it.
        for (int i = 1; i < restStarts.Count; i++)
            Assert.InRange(restStarts[i] - restStarts[i - 1], 0.7f - Mouth.PHONEME_TIME - SLACK, 1.0f + Mouth.PHONEME_TIME + 8 * SLACK);
        Assert.True(restStarts.Count > 50);
        mouth.ForceIdle();
        host.RunFor(2f);
        Assert.Equal(0.75f, mouth.shownOffset);
    }

    [Fact]
    public void Faces_leave_the_matchs_random_draws_alone()
    {
        Random.InitState(5);
        float expected = Random.value;
        Random.InitState(5);
        FacePart("Eyes").AddComponent<Eyes>();
        FacePart("Mouth").AddComponent<Mouth>();
        host.RunFor(30f);
        Assert.Equal(expected, Random.value);
    }
}
