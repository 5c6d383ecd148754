namespace PowderRun.Platform.Core;

/// <summary>
/// A list of live components for one callback kind. Removal leaves a hole that is compacted after the
/// pass, so components can enable and disable each other while the list is being walked.
/// </summary>
internal sealed class ComponentList
{
    readonly List<Component?> items = new();
    readonly int slot;
    int holes;

    public ComponentList(int slot) => this.slot = slot;

    #pragma warning disable IDE1006 // read like a .NET list's Count in the loops over components
    public int Count => items.Count;
    #pragma warning restore IDE1006
    public Component? this[int i] => items[i];

    public void add(Component c)
    {
        if (c.listSlots[slot] >= 0) return;
        c.listSlots[slot] = items.Count;
        items.Add(c);
    }

    public void remove(Component c)
    {
        int i = c.listSlots[slot];
        if (i < 0) return;
        items[i] = null;
        c.listSlots[slot] = -1;
        holes++;
    }

    public void compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            c.listSlots[slot] = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
