/*
 * Searches this assembly for concrete render layer classes, creates one of each that has a usable
 * public constructor, and hands it to the renderer, which sorts it into place.
 */
using System.Reflection;

namespace SnackStack.App;

/// <summary>Finds the program's render layers, so a new view (debug, interface) is one new class.</summary>
internal static class RenderLayers
{
    public static void AddDiscovered(SceneRenderer renderer)
    {
        foreach (var type in typeof(RenderLayers).Assembly.GetTypes())
        {
            if (!typeof(IRenderLayer).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
            {
                continue;
            }

            ConstructorInfo? withRenderer = type.GetConstructor([typeof(SceneRenderer)]);
            ConstructorInfo? plain = type.GetConstructor(Type.EmptyTypes);
            // A constructor taking the renderer wins over a parameterless one; a type with neither
            // yields null and is passed over.
            object? layer = withRenderer?.Invoke([renderer]) ?? plain?.Invoke(null);
            if (layer is IRenderLayer l)
            {
                renderer.AddLayer(l);
            }
        }
    }
}
