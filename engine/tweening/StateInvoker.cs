using System.Numerics;

namespace Hearth;

/// <summary>
/// Calls a callback that takes a caller's state object without knowing the state's type at the call site, so a slot
/// can hold "state + static lambda" pairs instead of capturing closures.
/// </summary>
internal abstract class StateInvoker
{
    public abstract void Invoke(Delegate callback, object state);

    public abstract float GetFloat(Delegate getter, object state);

    public abstract void SetFloat(Delegate setter, object state, float value);

    public abstract Vector3 GetVector3(Delegate getter, object state);

    public abstract void SetVector3(Delegate setter, object state, Vector3 value);

    public abstract Color GetColor(Delegate getter, object state);

    public abstract void SetColor(Delegate setter, object state, Color value);
}
