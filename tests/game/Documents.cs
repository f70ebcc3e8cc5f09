using Hearth;

namespace Tests.Game;

/// <summary>Places a small object tree written in a test, in the content format, into the running scene.</summary>
internal static class Documents
{
    /// <param name="adjust">Changes the read tree before it is placed, for what documents cannot say.</param>
    public static SceneObject Place(EngineHost host, string json, Action<SceneObject>? adjust = null, string file = "test.json")
    {
        SceneObject prototype = TemplateReader.ReadTemplate(file, json, host.Resources);
        adjust?.Invoke(prototype);
        return new Template(prototype.Name, prototype, file).Instantiate();
    }
}
