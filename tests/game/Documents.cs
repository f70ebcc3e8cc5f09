using Hearth;

namespace Tests.Game;

/// <summary>Places a small object tree written in a test, in the content format, into the running scene.</summary>
internal static class Documents
{
    public static SceneObject Place(EngineHost host, string json, string file = "test.json")
    {
        SceneObject prototype = TemplateReader.ReadTemplate(file, json, host.Resources);
        return new Template(prototype.Name, prototype, file).Instantiate();
    }
}
