using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The snake's head on the player object. For now: the first press on the main menu starts the run, and the
/// node-count label shows the number of nodes.
/// </summary>
public sealed class CharMovement : QuillBehavior
{
    private readonly List<SceneObject> _snakeNodes = [];

    [Authored]
    private TextLabel3D? updateText = null;

    /// <summary>The snake's nodes, in list order.</summary>
    public List<SceneObject> snakeNodes => _snakeNodes;

    /// <summary>Nodes whose grow animation has finished, minus those whose shrink animation has.</summary>
    public int animatedNodeCount { get; private set; }

    protected override void OnFirstRun() => LoadManagers();

    protected override void OnFrame() => ProcessTouch();

    protected override void OnAfterFrame()
    {
        if (updateText is not null)
        {
            updateText.Text = _snakeNodes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private bool ProcessTouch()
    {
        if (World.Input.PointerWentDown && gameplayManager.state == SceneState.MainMenu && uiManager.guiActiveState == UIState.MainMenu)
        {
            gameplayManager.StartGame();
        }
        return false;
    }
}
