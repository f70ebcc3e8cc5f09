namespace Hearth;

/// <summary>Marks a non-public field as designer-set: templates fill it and copies carry it over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
