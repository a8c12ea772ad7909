using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests;

/// <summary>Records its lifecycle callbacks into a shared journal as "name:Callback".</summary>
public class Probe : Component
{
    /// <summary>Shared by all probes of a test; cleared when a test starts.</summary>
    public static List<string> Journal { get; } = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : gameObject.name)}:{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
