/*
 * Gives a template the type string by which a manager files its pool; the field is serialized so
 * that instantiated copies carry the value too.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Pools;

public sealed class TypedThing : Component, ITypedElement
{
    [SerializeField]
    private string _type = string.Empty;

    public string TypeAsString => _type;

    public static SceneObject Template(string name, string? type)
    {
        var root = SceneObject.CreatePrototype(name);
        // A null type leaves the component off, which yields the untyped template that the error
        // cases need.
        if (type != null)
        {
            root.AddComponent<TypedThing>()._type = type;
        }

        return root;
    }
}
