using System.Runtime.CompilerServices;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// Where the engine's tweens live: pooled slots with their links, handed out and taken back by index, and the
/// list of active tweens in the order they were made. Dead slots go back to the free list at compaction.
/// </summary>
internal sealed class TweenPool
{
    /// <summary>A slot's index shifted right by this many bits is its chunk.</summary>
    public const int ChunkBits = 10;

    /// <summary>A slot's index masked by this is its place in its chunk.</summary>
    public const int ChunkMask = ChunkSize - 1;

    private const int ChunkSize = 1 << ChunkBits;

    // Slots live in fixed chunks that never move, so a reference to a slot stays good while user
    // code (a setter, a callback) starts tweens and grows the pool.
    private TweenSlot[][] chunks;
    private TweenLinks[][] linkChunks;
    private int chunkCount;
    private int usedSlots;
    private int[] freeSlots;
    private int freeCount;
    private int[] active;
    private int activeCount;

    /// <summary>Makes a pool with room for at least <paramref name="capacity"/> tweens before it first grows.</summary>
    public TweenPool(int capacity)
    {
        int initialChunks = Math.Max(1, (capacity + ChunkSize - 1) / ChunkSize);
        chunks = new TweenSlot[initialChunks][];
        linkChunks = new TweenLinks[initialChunks][];
        for (int i = 0; i < initialChunks; i++)
        {
            chunks[i] = new TweenSlot[ChunkSize];
            linkChunks[i] = new TweenLinks[ChunkSize];
        }

        chunkCount = initialChunks;
        freeSlots = new int[initialChunks * ChunkSize];
        active = new int[initialChunks * ChunkSize];
    }

    /// <summary>How many entries the active list holds, dead ones and sequence members included until compaction.</summary>
    public int ActiveCount => activeCount;

    /// <summary>True when a slot has died or joined a sequence since the last compaction.</summary>
    public bool CompactNeeded { get; set; }

    /// <summary>True while the frame pass walks the active list, which must then keep its order and length.</summary>
    public bool Stepping { get; set; }

    /// <summary>
    /// The active list as it stands, for the frame pass to walk without going through the pool for each tween. Safe to
    /// hold for one pass: growing replaces the arrays but keeps every entry already there, and only compaction,
    /// which waits for the pass, moves entries.
    /// </summary>
    public int[] ActiveList => active;

    /// <summary>The slot chunks as they stand, on the same terms as <see cref="ActiveList"/>.</summary>
    public TweenSlot[][] Chunks => chunks;

    /// <summary>The slot index at position <paramref name="position"/> of the active list.</summary>
    public int ActiveAt(int position) => active[position];

    /// <summary>The evaluated data of slot <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TweenSlot Slot(int index) => ref chunks[index >> ChunkBits][index & ChunkMask];

    /// <summary>The bookkeeping of slot <paramref name="index"/>.</summary>
    public ref TweenLinks Links(int index) => ref linkChunks[index >> ChunkBits][index & ChunkMask];

    /// <summary>True while slot <paramref name="index"/> holds the tween of that generation.</summary>
    public bool IsLive(int index, int generation) =>
        Slot(index).Status == TweenStatus.Live && Links(index).Generation == generation;

    /// <summary>True for a live tween or sequence that is not part of a sequence.</summary>
    public bool IsLiveRoot(int index)
    {
        ref var slot = ref Slot(index);
        return slot.Status == TweenStatus.Live && slot.Parent < 0;
    }

    /// <summary>The sequence a tween belongs to, or the tween itself.</summary>
    public int Root(int index)
    {
        while (Slot(index).Parent >= 0)
        {
            index = Slot(index).Parent;
        }

        return index;
    }

    /// <summary>Takes a cleared slot, from the free list or a new chunk, and puts it at the end of the active list.</summary>
    public int Allocate()
    {
        int index;
        if (freeCount > 0)
        {
            index = freeSlots[--freeCount];
        }
        else
        {
            if (usedSlots == chunkCount * ChunkSize)
            {
                Grow();
            }

            index = usedSlots++;
        }

        if (activeCount == active.Length)
        {
            Array.Resize(ref active, active.Length * 2);
        }

        active[activeCount++] = index;
        return index;
    }

    /// <summary>Ends a live tween and the tweens of its timeline; its handles stop answering at once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void MarkDead(int index)
    {
        ref var slot = ref Slot(index);
        if (slot.Status != TweenStatus.Live)
        {
            return;
        }

        slot.Status = TweenStatus.Dead;
        ref var links = ref Links(index);
        links.Generation++;
        for (int child = links.FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            MarkDead(child);
        }

        CompactNeeded = true;
    }

    /// <summary>Compacts when something died, unless the frame pass is walking the list (it compacts when it is done).</summary>
    public void CompactIfIdle()
    {
        if (!Stepping && CompactNeeded)
        {
            Compact();
        }
    }

    /// <summary>Drops dead tweens and tweens now owned by a sequence from the active list, keeping its order, and frees the dead.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int r = 0; r < activeCount; r++)
        {
            int index = active[r];
            ref var slot = ref Slot(index);
            if (slot.Status == TweenStatus.Live && slot.Parent < 0)
            {
                active[kept++] = index;
            }
            else if (slot.Status == TweenStatus.Dead && slot.Parent < 0)
            {
                Free(index);
            }
        }

        activeCount = kept;
        CompactNeeded = false;
    }

    private void Grow()
    {
        if (chunkCount == chunks.Length)
        {
            Array.Resize(ref chunks, chunks.Length * 2);
            Array.Resize(ref linkChunks, linkChunks.Length * 2);
        }

        chunks[chunkCount] = new TweenSlot[ChunkSize];
        linkChunks[chunkCount++] = new TweenLinks[ChunkSize];
        Array.Resize(ref freeSlots, chunkCount * ChunkSize);
    }

    private void Free(int index)
    {
        for (int child = Links(index).FirstChild; child >= 0;)
        {
            int next = Links(child).NextSibling;
            Release(child);
            child = next;
        }

        Release(index);
    }

    private void Release(int index)
    {
        ref var links = ref Links(index);
        int generation = links.Generation;
        Slot(index) = default;
        links = default;
        links.Generation = generation;
        freeSlots[freeCount++] = index;
    }
}
