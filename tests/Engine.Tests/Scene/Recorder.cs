using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Scene;

/// <summary>Writes every callback it receives as "name:Callback" into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>Where new recorders write; set before the component is added so Awake is seen too.</summary>
    public static List<string> Shared { get; set; } = new();

    public List<string> Journal { get; set; } = Shared;

    public Action<Recorder, string>? OnCallback { get; set; }

    private void Note(string callback)
    {
        Journal.Add($"{SceneObject.Name}:{callback}");
        OnCallback?.Invoke(this, callback);
    }

    protected override void Awake() => Note(nameof(Awake));

    protected override void OnEnable() => Note(nameof(OnEnable));

    protected override void Start() => Note(nameof(Start));

    protected override void FixedUpdate() => Note(nameof(FixedUpdate));

    protected override void Update() => Note(nameof(Update));

    protected override void LateUpdate() => Note(nameof(LateUpdate));

    protected override void OnDisable() => Note(nameof(OnDisable));

    protected override void OnDestroy() => Note(nameof(OnDestroy));
}
