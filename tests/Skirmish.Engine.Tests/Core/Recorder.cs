/*
 * Appends one "name.Event" line to a static journal for each lifecycle call, so the order of calls
 * across several objects can be compared as one list.
 */
namespace Skirmish.Engine.Tests.Core;

/// <summary>A behaviour that records every lifecycle call into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> journal = new();
    public string id = "";

    /// <summary>
    /// The label is chosen at each call, so changing id affects later entries but not those already
    /// written.
    /// </summary>
    void Note(string what) => journal.Add($"{(id.Length > 0 ? id : gameObject.name)}.{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
