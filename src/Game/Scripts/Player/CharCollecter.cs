namespace SnakeFlip.Game;

/// <summary>The player's contacts with the track. For now only the bend flag that a death clears.</summary>
public sealed class CharCollecter : QuillBehavior
{
    /// <summary>A bend wall is being pushed.</summary>
    public bool bending;

    protected override void OnFirstRun() => LoadManagers();
}
