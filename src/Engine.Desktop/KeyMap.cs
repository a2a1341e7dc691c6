using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The native keys the game reads, and their engine names.</summary>
public static class KeyMap
{
    /// <summary>Every key mapped by its place, in a fixed order (the letters are mapped by the layout, below).</summary>
    public static readonly (int Native, Key Key)[] Keys =
    [
        ((int)KeyboardKey.Space, Key.Space),
        ((int)KeyboardKey.Escape, Key.Escape),
        ((int)KeyboardKey.Enter, Key.Enter),
        ((int)KeyboardKey.F11, Key.F11),
        ((int)KeyboardKey.F12, Key.F12),
        ((int)KeyboardKey.F3, Key.F3),
        ((int)KeyboardKey.F5, Key.F5),
        ((int)KeyboardKey.Up, Key.Up),
        ((int)KeyboardKey.Down, Key.Down),
        ((int)KeyboardKey.Tab, Key.Tab),
        ((int)KeyboardKey.Left, Key.Left),
        ((int)KeyboardKey.Right, Key.Right),
    ];

    // The shortcuts named after a letter: they follow the key that types the letter, not its place on a US keyboard.
    private static readonly (Key Key, char Letter)[] Mnemonics = [(Key.G, 'g'), (Key.H, 'h'), (Key.M, 'm'), (Key.P, 'p')];

    private static readonly int[] UsPlaces = [(int)KeyboardKey.G, (int)KeyboardKey.H, (int)KeyboardKey.M, (int)KeyboardKey.P];

    // The native key of each mnemonic on the keyboard's layout; a letter's US place until a layout is read.
    private static readonly int[] MnemonicKeys = [.. UsPlaces];

    /// <summary>Reads which keys type the mnemonic letters on the current layout (at start and whenever it may have changed).</summary>
    public static void ReadLayout() => UseLayout(KeyboardLayout.KeyFor);

    /// <summary>Takes the native key of each mnemonic letter from <paramref name="keyFor"/>; a letter it knows nothing of (no key types it) keeps its US place.</summary>
    public static void UseLayout(Func<char, int?> keyFor)
    {
        for (var i = 0; i < Mnemonics.Length; i++)
        {
            MnemonicKeys[i] = keyFor(Mnemonics[i].Letter) ?? UsPlaces[i];
        }
    }

    public static Key FromNative(int native)
    {
        var letterPlace = false;
        for (var i = 0; i < Mnemonics.Length; i++)
        {
            if (MnemonicKeys[i] == native)
            {
                return Mnemonics[i].Key;
            }
            letterPlace |= UsPlaces[i] == native;
        }
        if (letterPlace)
        {
            // The US place of a letter whose key is elsewhere on this layout: it types something else.
            return Key.None;
        }
        foreach (var (n, k) in Keys)
        {
            if (n == native)
            {
                return k;
            }
        }
        return Key.None;
    }
}
