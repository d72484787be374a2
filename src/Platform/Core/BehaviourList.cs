namespace Platform.Core;

/// <summary>Behaviours taking part in one phase of the frame, in the order they became live. Removal leaves a hole
/// that is compacted after the frame, so a phase can be iterated while behaviours enable and disable each other.</summary>
sealed class BehaviourList(int slot)
{
    Behaviour?[] items = new Behaviour?[64];
    int holes;

    public int Count { get; private set; }
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.listIndex[slot] >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listIndex[slot] = Count;
        items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listIndex[slot];
        if (i < 0) return;
        items[i] = null;
        b.listIndex[slot] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            b.listIndex[slot] = w;
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
