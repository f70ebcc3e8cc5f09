using System.Reflection;

namespace Tests.Framework.Utilities;

/// <summary>A code module whose types cannot be listed.</summary>
public sealed class BrokenAssembly : Assembly
{
    public override Type[] GetTypes() => throw new ReflectionTypeLoadException([], [new FileNotFoundException("Missing.dll")], "cannot list types");

    public override AssemblyName GetName() => new("Broken");
}
