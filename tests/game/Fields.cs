using System.Reflection;

namespace Tests.Game;

/// <summary>Sets a designer-set field in a test, where building the whole object from a document would hide the point.</summary>
internal static class Fields
{
    public static void Set(object target, string name, object? value)
    {
        FieldInfo? field = null;
        for (Type? type = target.GetType(); type != null && field == null; type = type.BaseType)
        {
            field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        }

        (field ?? throw new ArgumentException($"{target.GetType().Name} has no field {name}")).SetValue(target, value);
    }
}
