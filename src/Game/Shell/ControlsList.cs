namespace SnakeFlip.Game;

/// <summary>Every key and gamepad button of the desktop game, as the settings card's Controls panel and the pause card list them.</summary>
public static class ControlsList
{
    /// <summary>The one-line hint under the main menu's call to play.</summary>
    public const string MenuHint = "P pause \u00B7 M mute \u00B7 F11 fullscreen \u00B7 Tab settings";

    /// <summary>What each control does: the keys (and pad buttons) and the action, in the order a player needs them.</summary>
    public static readonly (string Keys, string Action)[] Entries =
    [
        ("Mouse, Space, pad A", "press to start, release to flip"),
        ("P, Esc, pad Start", "pause the run"),
        ("M", "sound off and on"),
        ("F11", "fullscreen"),
        ("F3", "frame rate"),
        ("F12", "screenshot"),
        ("F5", "reload the level"),
        ("Tab, pad Select", "settings, on the main menu"),
        ("Arrows, Tab, d-pad", "move between choices"),
        ("Enter, Space, pad A", "press the chosen one"),
        ("Esc, pad B", "back"),
    ];

    /// <summary>The keys' column and the actions' column, a line each.</summary>
    public static (string Keys, string Actions) Columns() =>
        (string.Join('\n', Entries.Select(static e => e.Keys)), string.Join('\n', Entries.Select(static e => e.Action)));
}
