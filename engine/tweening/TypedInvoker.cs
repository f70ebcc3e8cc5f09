/*
 * Calls delegates held as plain Delegate on state held as object, by casting both back to types
 * built on T, so callers need not know T at compile time.
 */
using System.Numerics;

namespace Hearth;

/// <summary>The <see cref="StateInvoker"/> for one state type; one shared instance per type.</summary>
internal sealed class TypedInvoker<T> : StateInvoker
    where T : class
{
    public static readonly TypedInvoker<T> Instance = new();

    /// <summary>
    /// A delegate of another shape or a state that is not a T throws InvalidCastException; a null
    /// state passes the cast and reaches the callback.
    /// </summary>
    public override void Invoke(Delegate callback, object state) => ((Action<T>)callback)((T)state);

    /// <summary>
    /// The typed call returns the float unboxed, which DynamicInvoke would not.
    /// </summary>
    public override float GetFloat(Delegate getter, object state) => ((Func<T, float>)getter)((T)state);

    public override void SetFloat(Delegate setter, object state, float value) => ((Action<T, float>)setter)((T)state, value);

    public override Vector3 GetVector3(Delegate getter, object state) => ((Func<T, Vector3>)getter)((T)state);

    public override void SetVector3(Delegate setter, object state, Vector3 value) => ((Action<T, Vector3>)setter)((T)state, value);

    public override Color GetColor(Delegate getter, object state) => ((Func<T, Color>)getter)((T)state);

    public override void SetColor(Delegate setter, object state, Color value) => ((Action<T, Color>)setter)((T)state, value);
}
