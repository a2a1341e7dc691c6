/*
 * Records contacts in the order they are heard: all three hooks go through Add, which fills Lines
 * and then calls OnContact.
 */
namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>Writes every contact its object hears as "kind:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines { get; } = [];

    public Action<ContactLog, string, SceneObject>? OnContact { get; set; }

    protected override void OnTriggerBegin(SceneObject other) => Add("begin", other);

    protected override void OnTriggerEnd(SceneObject other) => Add("end", other);

    protected override void OnCollisionBegin(SceneObject other) => Add("hit", other);

    private void Add(string kind, SceneObject other)
    {
        // Stored before the callback runs, so a callback that throws still leaves its line.
        Lines.Add($"{kind}:{other.Name}");
        OnContact?.Invoke(this, kind, other);
    }
}
