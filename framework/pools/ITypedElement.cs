namespace Tamsel;

/// <summary>Names the kind of a template, so a <see cref="PoolsManager"/> can find its pool.</summary>
public interface ITypedElement
{
    string TypeAsString { get; }
}
