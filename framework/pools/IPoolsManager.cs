using Hearth;

namespace Tamsel;

/// <summary>One pool per template, found by the type text each template declares.</summary>
public interface IPoolsManager
{
    string[] AvailableTypes { get; }

    SceneObject Get(string typeAsString);

    T? Get<T>(string typeAsString)
        where T : class;

    T? Get<T, TType>(TType type)
        where T : class
        where TType : struct, Enum;

    SceneObject? GetTemplate(string typeAsString);

    bool Remove(SceneObject item);

    void RemoveAll();

    bool Return(SceneObject item);

    void ReturnAll();
}
