using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>One visible translucent object: drawn alone, after the opaque ones, farthest first.</summary>
/// <param name="Depth">Distance of the object's centre along the camera's view direction.</param>
public readonly record struct TransparentDraw(Mesh Mesh, Material Material, Matrix4x4 Matrix, float Depth);
