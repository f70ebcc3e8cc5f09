using Hearth;

namespace Tamsel;

/// <summary>Reusable copies of one template: handed out by activating, taken back by deactivating.</summary>
public interface IPool
{
    SceneObject Get();

    T? Get<T>()
        where T : class;

    bool Return(SceneObject item);

    void ReturnAll();

    bool Remove(SceneObject item);

    void RemoveAll();
}
