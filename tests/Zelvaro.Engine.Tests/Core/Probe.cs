using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>Writes every callback it receives, as "label.Callback", into a journal shared by a test.</summary>
sealed class Probe : MonoBehaviour
{
    public List<string> journal = new();
    public string label = "";
    /// <summary>Physics steps fall between frames unevenly, so they are noted only when a test asks.</summary>
    public bool notePhysics;
    public Action<Probe>? onAwake;
    public Action<Probe>? onEnable;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onDestroy;

    void Note(string what) => journal.Add(label.Length == 0 ? what : $"{label}.{what}");

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void FixedUpdate() { if (notePhysics) Note("FixedUpdate"); }
    protected override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }

    public static Probe On(GameObject go, List<string> journal, string label = "", Action<Probe>? configure = null) =>
        go.AddComponent<Probe>(p =>
        {
            p.journal = journal;
            p.label = label;
            configure?.Invoke(p);
        });
}
