namespace Pulsovar.Engine;

/// <summary>
/// The components of one kind (those with a per-frame step, with a fixed step, or that draw) whose object is
/// active and which are enabled, in creation order. Components join when they are shown and leave when they
/// are hidden, so a frame walks only what is live, however many hidden objects a scene holds. Joins and
/// leaves are only noted while the list is walked; they take effect at the next <see cref="Settle"/>, which
/// merges the joiners by creation order and drops the leavers in one pass each.
/// </summary>
internal sealed class ShownList
{
    private const byte Out = 0, In = 1, Leaving = 2, Joining = 3;

    private readonly int slot;
    // Room for a busy scene from the start, so that a play does not grow the lists (and allocate) as notes come into view.
    private const int Room = 1024;
    private List<Component> items = new(Room);
    private List<Component> merged = new(Room);
    private readonly List<Component> joining = new(Room);
    private int leaving;

    public ShownList(int slot) => this.slot = slot;

    /// <summary>The live components; valid until the next show or hide followed by <see cref="Settle"/>.</summary>
    public List<Component> Items => items;

    public void Show(Component c)
    {
        ref var state = ref c.shownState[slot];
        if (state == Leaving) { state = In; leaving--; }
        else if (state == Out) { state = Joining; joining.Add(c); }
    }

    public void Hide(Component c)
    {
        ref var state = ref c.shownState[slot];
        if (state == In) { state = Leaving; leaving++; }
        else if (state == Joining) state = Out;
    }

    /// <summary>Applies the joins and leaves noted since the last call; call only while the list is not being walked.</summary>
    public void Settle()
    {
        if (leaving > 0)
        {
            var s = slot;
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c.shownState[s] == Leaving) { c.shownState[s] = Out; continue; }
                items[kept++] = c;
            }
            items.RemoveRange(kept, items.Count - kept);
            leaving = 0;
        }
        if (joining.Count == 0) return;
        var joiners = 0;
        for (var i = 0; i < joining.Count; i++)
        {
            var c = joining[i];
            // Shown, hidden and shown again while waiting: one entry joins, its duplicates are skipped.
            if (c.shownState[slot] != Joining) continue;
            c.shownState[slot] = In;
            joining[joiners++] = c;
        }
        joining.RemoveRange(joiners, joining.Count - joiners);
        if (joining.Count > 1) joining.Sort(BySerial);
        if (items.Count == 0 || joining.Count == 0 || joining[0].serial > items[^1].serial)
        {
            items.AddRange(joining);
        }
        else
        {
            // Both lists grow by doubling to the largest number shown, after which merging allocates nothing.
            merged.Clear();
            int a = 0, b = 0;
            while (a < items.Count && b < joining.Count)
                merged.Add(items[a].serial < joining[b].serial ? items[a++] : joining[b++]);
            while (a < items.Count) merged.Add(items[a++]);
            while (b < joining.Count) merged.Add(joining[b++]);
            (items, merged) = (merged, items);
        }
        joining.Clear();
    }

    private static readonly Comparison<Component> BySerial = (x, y) => x.serial.CompareTo(y.serial);
}
