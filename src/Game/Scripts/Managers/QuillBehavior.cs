using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Base of the managers and the player's components: a copy of the five manager references.</summary>
public abstract class QuillBehavior : Component
{
    protected internal GUIManager uiManager = null!;
    protected internal LevelManager levelManager = null!;
    protected internal AudioManager audioManager = null!;
    protected internal AnimationManager animManager = null!;
    protected internal GamePlayManager gameplayManager = null!;

    /// <summary>Copies the references from <see cref="RootManager"/>; called by each derived class when it first runs.</summary>
    internal void LoadManagers()
    {
        uiManager = RootManager.uiManager;
        levelManager = RootManager.levelManager;
        audioManager = RootManager.audioManager;
        animManager = RootManager.animManager;
        gameplayManager = RootManager.gameplayManager;
    }
}
