namespace SnakeFlip.Engine;

/// <summary>Lets a template set a non-public field or property of a component (fields the scene assigns but code keeps private).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
}
