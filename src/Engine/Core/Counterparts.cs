namespace Knotwick.Engine;

/// <summary>
/// Where a donor's entity or component is in the scene taking it over: the entity at the same path of names from the
/// root (the n-th of its name among its siblings), the component at the same place among the components of its type
/// on it. Two games built alike have their screens, controllers and holders at the same places.
/// </summary>
internal sealed class Counterparts
{
    private readonly Scene _into, _donor;
    private readonly Dictionary<Entity, Entity?> _found = new(ReferenceEqualityComparer.Instance);

    public Counterparts(Scene into, Scene donor)
    {
        _into = into;
        _donor = donor;
    }

    public Entity? Entity(Entity theirs)
    {
        if (theirs == _donor.Root) return _into.Root;
        if (_found.TryGetValue(theirs, out var known)) return known;
        Entity? mine = null;
        if (theirs.Parent is { } parent && Entity(parent) is { } here)
        {
            int nth = 0;
            foreach (var sibling in parent.Children)
            {
                if (sibling == theirs) break;
                if (sibling.Name == theirs.Name) nth++;
            }
            foreach (var child in here.Children)
                if (child.Name == theirs.Name && nth-- == 0) { mine = child; break; }
        }
        _found[theirs] = mine;
        return mine;
    }

    public Component? Component(Component theirs)
    {
        if (Entity(theirs.Entity) is not { } here) return null;
        var type = theirs.GetType();
        int nth = 0;
        foreach (var c in theirs.Entity.Components)
        {
            if (c == theirs) break;
            if (c.GetType() == type) nth++;
        }
        foreach (var c in here.Components)
            if (c.GetType() == type && nth-- == 0) return c;
        return null;
    }
}
