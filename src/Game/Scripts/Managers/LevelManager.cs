using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Keeps the player's level number (from 1, without end, stored in the record) apart from the level template that is
/// built (cycling over the authored ones); reports level starts and results; has the next level built after one ends.
/// </summary>
public sealed class LevelManager : QuillBehavior
{
    /// <summary>Seconds of real time between the end of a level and the building of the next.</summary>
    private const float NextLevelDelay = 0.2f;

    private readonly int numLevels = 6;

    /// <summary>The template to build, 1 to the number of authored levels.</summary>
    public int realLevel;

    /// <summary>The player's level number, as stored when this manager was made or the level last built.</summary>
    public int currentLevel { get; private set; }

    /// <summary>Tells the analytics a level started.</summary>
    public void OnLevelStart() => Analytics.LevelStarted(LevelText);

    /// <summary>Records a win (level and win count up), reports it, and has the next level built.</summary>
    /// <remarks>The caller ends the session first: the old level and player must be gone before the next is built.</remarks>
    public void OnLevelSuccess()
    {
        var record = PlayerPreferences.Instance;
        record.IncreaseLevel();
        record.IncreaseWinCount();
        Analytics.LevelFinished(true, 1f, LevelText);
        StartRoutine(PrepareNewLevel());
    }

    /// <summary>Records a loss, reports it, and has the same level built again.</summary>
    public void OnLevelFail()
    {
        PlayerPreferences.Instance.IncreaseLoseCount();
        Analytics.LevelFinished(false, 0f, LevelText);
        StartRoutine(PrepareNewLevel());
    }

    /// <summary>Has the stored level built again, recording nothing.</summary>
    public void OnLevelEnd() => StartRoutine(PrepareNewLevel());

    /// <summary>Adds <paramref name="count"/> to the stored coins.</summary>
    public void GainCoins(int count)
    {
        // Through the record's own sum, which stops at the 32-bit limit instead of wrapping.
        PlayerPreferences.Instance.GainCoins(count);
    }

    /// <summary>Waits briefly in real time, then builds the stored level.</summary>
    public IEnumerator<Wait?> PrepareNewLevel()
    {
        yield return Wait.RealSeconds(NextLevelDelay);
        ResetLevel(PlayerPreferences.Instance.GetLevel());
    }

    protected override void OnCreated()
    {
        RootManager.levelManager = this;
        currentLevel = PlayerPreferences.Instance.GetLevel();
        realLevel = GetRealLevelToPlay(currentLevel);
    }

    protected override void OnFirstRun() => LoadManagers();

    private IAnalytics Analytics => MemoryAnalytics.Of(World);

    private string LevelText => currentLevel.ToString(CultureInfo.InvariantCulture);

    private void InitWithLevel(int level)
    {
        currentLevel = level;
        realLevel = GetRealLevelToPlay(level);
    }

    private void ResetLevel(int level)
    {
        currentLevel = level;
        realLevel = GetRealLevelToPlay(level);
        gameplayManager.SetupGame(realLevel);
    }

    // C#'s remainder takes the dividend's sign, as the mapping wants; levels below 1 never occur.
    private int GetRealLevelToPlay(int level) => ((level - 1) % numLevels) + 1;
}
