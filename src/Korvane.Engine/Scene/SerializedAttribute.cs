namespace Korvane.Engine;

/// <summary>
/// Marks a non-public field that <see cref="SceneObject.Clone(SceneObject)"/> copies like a public one, or a
/// plain data class whose instances are deep-copied when a component holding one is cloned.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Marks a public field that cloning leaves at its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
