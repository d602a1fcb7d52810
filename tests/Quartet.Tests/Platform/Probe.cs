/*
 * Gives tests a component that records the lifecycle calls it receives, so their order and number
 * can be compared. Probes given the same list show the order across several objects.
 */
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

/// <summary>Writes every engine call it gets into a shared list as "Label:Call".</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// A probe that is given no list writes to its own.
    /// </summary>
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "";

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void Update()
    {
        Record(nameof(Update));
        // Runs after the record, so the "Update" entry stands even if the hook throws.
        OnUpdate?.Invoke();
    }

    protected internal override void OnUi() => Record(nameof(OnUi));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    /// <summary>
    /// The scene name is part of the entry, for example "k1:OnSceneLoaded(Next)".
    /// </summary>
    protected internal override void OnSceneLoaded(Scene scene) => Record($"{nameof(OnSceneLoaded)}({scene.Name})");

    private void Record(string call) => Calls.Add($"{Label}:{call}");
}
