/*
 * Turns hook calls into lines such as a.Awake, so that tests can compare call order as plain
 * strings.
 */
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle call into a journal shared by the test.</summary>
internal sealed class Recorder : Component
{
    public string Label = "";
    /// <summary>
    /// To share a journal, replace this list before the component joins an active node, since Awake
    /// writes at once.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Silences only the three per-frame hooks; the others are noted either way.
    /// </summary>
    public bool RecordFrames = true;

    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() { if (RecordFrames) Note("FixedUpdate"); }
    protected internal override void Update() { if (RecordFrames) Note("Update"); }
    protected internal override void LateUpdate() { if (RecordFrames) Note("LateUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
