using Hearth;

namespace Tamsel;

/// <summary>
/// An observable setting: the value is saved and copied with its holder, the subscribers are not. Every write
/// raises <see cref="OnValueChanged"/>, also when the value did not change.
/// </summary>
[Serializable]
public class TrackedValue<T>
{
    [SerializeField]
    private T _value;

    public TrackedValue()
        : this(default!)
    {
    }

    public TrackedValue(T value) => _value = value;

    [field: NonSerialized]
    public event Action<T>? OnValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged?.Invoke(value);
        }
    }
}
