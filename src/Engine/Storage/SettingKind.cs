namespace SnakeFlip.Engine;

/// <summary>What a stored key holds.</summary>
public enum SettingKind
{
    /// <summary>The key is absent.</summary>
    None,

    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A text.</summary>
    Text,
}
