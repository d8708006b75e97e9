/*
 * Turns engine callbacks into strings whose order a test can compare. A test sets the properties
 * right after AddComponent, before Awake fires, and recorders that share one journal are told
 * apart by their label.
 */
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared journal as "name:Callback".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    /// <summary>
    /// Turning this off silences Update and LateUpdate, so the journal does not depend on how many
    /// frames a test steps.
    /// </summary>
    public bool RecordFrames { get; set; } = true;

    public Action<Recorder>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void Awake()
    {
        // Noted before the hook, so the entry exists even if the hook throws.
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        if (RecordFrames)
        {
            Note("Update");
        }
    }

    protected override void LateUpdate()
    {
        if (RecordFrames)
        {
            Note("LateUpdate");
        }
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
