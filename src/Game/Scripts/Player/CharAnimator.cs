namespace SnakeFlip.Game;

/// <summary>The player's animation switcher; nothing in the game drives it.</summary>
public sealed class CharAnimator : QuillBehavior
{
    protected override void OnFirstRun() => LoadManagers();
}
