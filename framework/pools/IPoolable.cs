namespace Tamsel;

/// <summary>A pooled copy that can give itself back and hears when it is handed out or taken back.</summary>
public interface IPoolable
{
    bool Return();

    bool Remove();

    void _OnActivated();

    void _OnDeactivated();
}
