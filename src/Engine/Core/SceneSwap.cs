namespace Knotwick.Engine;

/// <summary>
/// <see cref="Scene.TakeOver"/>: a scene takes in what a donor scene has grown. Everything is checked before anything
/// changes; then the scene's own entities of the swaps go at once, the physics worlds change hands (the donor's, with
/// everything simulated in it, is the scene's from now on), the clock is the donor's, and the donor's entities move in
/// with what runs them. The world changes hands whole because what the library carries from step to step (the tree of
/// shapes, the contacts and their impulses) cannot be copied body by body and come out the same.
/// </summary>
internal static class SceneSwap
{
    public static SwapReport Run(Scene into, Scene donor, IReadOnlyList<EntitySwap> swaps)
    {
        if (ReferenceEquals(into, donor)) throw new InvalidOperationException("a scene cannot take itself over");
        if (into.Stage != FrameStage.Idle || donor.Stage != FrameStage.Idle)
            throw new InvalidOperationException("a scene is taken over between frames only");
        if (into.Lifecycle.Batching || donor.Lifecycle.Batching)
            throw new InvalidOperationException("a scene is taken over outside its builds only");
        // what either destroyed before now is gone first, as at a frame's end
        if (into.DestroyQueued) into.FlushDestroys();
        if (donor.DestroyQueued) donor.FlushDestroys();
        var counterparts = new Counterparts(into, donor);

        // ---- the check: nothing changes unless all of it can be done ----
        var places = new List<(Entity theirs, Entity parent, int index, bool alike)>();
        var leaving = new HashSet<Entity>(ReferenceEqualityComparer.Instance);
        var coming = new HashSet<Entity>(ReferenceEqualityComparer.Instance);
        foreach (var (mine, theirs) in swaps)
        {
            if (mine is not null)
            {
                if (mine.Scene != into || mine.IsRemoved || mine == into.Root)
                    throw new InvalidOperationException($"'{mine.PathName}' is not an entity of the scene taking over");
                foreach (var e in mine.SelfAndDescendants()) leaving.Add(e);
            }
            if (theirs is null) continue;
            if (theirs.Scene != donor || theirs.IsRemoved || theirs == donor.Root || theirs.Parent is null)
                throw new InvalidOperationException($"'{theirs.PathName}' is not an entity of the donor");
            var parent = mine?.Parent ?? counterparts.Entity(theirs.Parent)
                ?? throw new InvalidOperationException($"'{theirs.Parent.PathName}' has no counterpart in the scene taking over");
            if (parent.ActiveInHierarchy != theirs.Parent.ActiveInHierarchy)
                throw new InvalidOperationException($"'{parent.PathName}' is not switched as its counterpart is");
            int index = mine?.SiblingIndex ?? parent.Children.Count;
            places.Add((theirs, parent, index, parent.WorldMatrix == theirs.Parent.WorldMatrix));
            foreach (var e in theirs.SelfAndDescendants()) coming.Add(e);
        }
        foreach (var m in into.Physics.Members())
            if (!m.IsRemoved && !leaving.Contains(m.Entity))
                throw new InvalidOperationException($"{m.GetType().Name} on '{m.Entity.PathName}' is in the physics world and does not go");
        foreach (var m in donor.Physics.Members())
            if (!m.IsRemoved && !coming.Contains(m.Entity))
                throw new InvalidOperationException($"{m.GetType().Name} on '{m.Entity.PathName}' of the donor's physics world does not come");

        // ---- what goes: at once, as at a frame's end ----
        foreach (var (mine, _) in swaps)
            if (mine is not null) into.Destroy(mine);
        into.FlushDestroys();
        into.Physics.PurgeRemoved();
        donor.Physics.PurgeRemoved();

        // ---- the world and the clock ----
        into.SwapPhysicsWith(donor);
        into.TakeClockFrom(donor);

        // ---- what comes ----
        var components = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var (theirs, parent, index, alike) in places)
        {
            theirs.DetachFromParent();
            donor.TreeChanged();
            foreach (var e in theirs.SelfAndDescendants())
            {
                e.Scene = into;
                foreach (var c in e._components) components.Add(c);
            }
            theirs.AttachMoved(parent, index, alike);
        }
        bool Moves(Component c) => components.Contains(c);
        donor.Lifecycle.MoveStartsTo(into.Lifecycle, Moves);
        var sequences = new List<Coroutine>();
        donor.Scheduler.MoveTo(into.Scheduler, Moves, sequences);
        var tweens = new List<Tween>();
        donor.Tweens.MoveTo(into.Tweens, e => coming.Contains(e), tweens);
        foreach (var c in components)
            if (c is AudioSource s && donor.Audio.Sources.Contains(s))
            {
                donor.Audio.Unregister(s);
                into.Audio.Register(s);
            }
        into.ColliderPointer.TakeFrom(donor.ColliderPointer);

        // ---- what came still points at the donor: turned to this scene ----
        var rebind = new ReferenceRebind(into, donor, counterparts, components);
        foreach (var c in components) rebind.Walk(c);
        foreach (var co in sequences) rebind.Walk(co);
        foreach (var t in tweens) rebind.Walk(t);

        into.TakeCountsFrom(donor);
        donor.TakeCountsFrom(into);
        return new SwapReport(coming.Count, sequences.Count, tweens.Count, rebind.Rebound, rebind.Unturned);
    }
}
