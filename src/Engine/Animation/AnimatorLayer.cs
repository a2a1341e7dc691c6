namespace SnakeFlip.Engine;

/// <summary>One layer of a controller: its states, the state it starts in and the transitions between them.</summary>
/// <remarks>Layers play side by side; their offsets add up (scales multiply) in layer order.</remarks>
public sealed class AnimatorLayer
{
    /// <exception cref="ArgumentException">Two states share a name, or the default state or a transition names a state the layer lacks.</exception>
    public AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, string? defaultState, IReadOnlyList<AnimatorTransition> transitions)
    {
        Name = name;
        States = states;
        Transitions = transitions;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            if (!seen.Add(s.Name))
            {
                throw new ArgumentException($"Layer '{name}' has two states named '{s.Name}'.", nameof(states));
            }
        }
        if (defaultState is not null && !seen.Contains(defaultState))
        {
            throw new ArgumentException($"Layer '{name}' has no state '{defaultState}' to start in.", nameof(defaultState));
        }
        foreach (var t in transitions)
        {
            if ((t.From is not null && !seen.Contains(t.From)) || !seen.Contains(t.To))
            {
                throw new ArgumentException($"Layer '{name}' has a transition between unknown states ('{t.From ?? "any"}' to '{t.To}').", nameof(transitions));
            }
        }
        DefaultState = defaultState ?? (states.Count > 0 ? states[0].Name : null);
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The state the layer starts in: the authored one, or the first.</summary>
    public string? DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The index of the state named <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }
}
