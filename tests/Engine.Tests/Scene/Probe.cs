namespace SnakeFlip.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Probe>? FirstRunAction { get; set; }

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnFirstRun()
    {
        Journal.Add($"{Label}:first");
        FirstRunAction?.Invoke(this);
    }

    protected internal override void OnStep() => Journal.Add($"{Label}:step");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");

    protected internal override void OnAfterFrame() => Journal.Add($"{Label}:after");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}

/// <summary>Reads another object's probe at creation, to show every object of a tree exists before any created hook.</summary>
public sealed class PeerReader : Component
{
    public Probe? Peer;

    public bool PeerWasThereAtCreation { get; private set; }

    protected internal override void OnCreated() => PeerWasThereAtCreation = Peer is not null && Peer.SceneObject is not null;
}
