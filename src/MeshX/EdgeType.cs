namespace SnakeFlip.MeshX;

/// <summary>
/// Classification of a half-edge. Seam bits add up: a half-edge with both ends split reports 3, which has no name.
/// </summary>
public enum EdgeType
{
    /// <summary>No opposite half-edge.</summary>
    boundary = -1,

    /// <summary>The second half of a shared edge; its opposite carries the classification.</summary>
    back = -2,

    /// <summary>Both faces use the same two vertices.</summary>
    solid = 0,

    /// <summary>The faces use different vertices at the start position.</summary>
    seam0 = 1,

    /// <summary>The faces use different vertices at the end position.</summary>
    seam1 = 2,
}
