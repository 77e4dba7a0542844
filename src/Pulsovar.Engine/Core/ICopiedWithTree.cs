namespace Pulsovar.Engine;

/// <summary>A value held by a component that a copy of its object must not share: it makes its own copy, given the tree's map of originals to copies.</summary>
public interface ICopiedWithTree
{
    object CopyFor(Func<object, object?> copyOf);
}
