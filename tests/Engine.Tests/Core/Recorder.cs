using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared journal as "name:Callback".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    public bool RecordFrames { get; set; } = true;

    public Action<Recorder>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        if (RecordFrames)
        {
            Note("Update");
        }
    }

    protected internal override void LateUpdate()
    {
        if (RecordFrames)
        {
            Note("LateUpdate");
        }
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}
