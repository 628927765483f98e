using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The block pool: 300 board blocks, ten for each number, in number order. Taking a block shows it,
/// returning it hides it; a number whose ten blocks are all in use gets a clone.
/// </summary>
public sealed class Pool : GameComponent
{
    internal const int PerNumber = 10;
    public const int Size = PerNumber * Names.MaxNumber;

    public SceneObject pool = null!;
    // Overflow clones by number. A hidden clone is handed out again before another is made, so they never pile up.
    private readonly List<SceneObject>[] clones = Enumerable.Range(0, Names.MaxNumber + 1).Select(_ => new List<SceneObject>()).ToArray();
    private readonly List<SceneObject> allClones = new();

    /// <summary>Every overflow clone made so far, in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Clones => allClones;

    internal int CloneCount(int num) => clones[num].Count;

    public override void Start()
    {
        pool = gameObject;
        for (var i = 0; i < pool.childCount; i++)
        {
            var child = pool.GetChild(i);
            child.SetActive(false);
            if (i < Size) child.name = Names.Board[i / PerNumber + 1];
        }
    }

    /// <summary>A shown board block of number <paramref name="num"/> (30 at most) at <paramref name="pos"/>.</summary>
    public SceneObject Call(int num, Vector3 pos)
    {
        if (num > Names.MaxNumber) num = Names.MaxNumber;
        var first = (num - 1) * PerNumber;
        for (var i = first; i < first + PerNumber; i++)
        {
            var child = pool.GetChild(i);
            if (child.activeSelf) continue;
            return Take(child, pos);
        }
        foreach (var spare in clones[num])
            if (!spare.activeSelf) return Take(spare, pos);

        var clone = pool.GetChild(first).Clone(pos);
        clone.name = Names.Board[num];
        clone.SetActive(true);
        clones[num].Add(clone);
        allClones.Add(clone);
        return clone;
    }

    private static SceneObject Take(SceneObject o, Vector3 pos)
    {
        o.SetActive(true);
        o.position = pos;
        return o;
    }

    /// <summary>Returns a block by hiding it; the board arrays are the caller's business.</summary>
    public void Put(SceneObject obj) => obj.SetActive(false);

    /// <summary>Hides every child of the pool. Clones are not children and keep their state.</summary>
    public void DeleteAll()
    {
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
    }
}

/// <summary>The launcher pool: one launcher block per number, "block1" to "block30"; at most one is shown.</summary>
public sealed class PoolFall : GameComponent
{
    public SceneObject pool = null!;

    private Playfield Playfield => Scene.Playfield;

    public override void Start()
    {
        pool = gameObject;
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
        Scene.Log.Log("Bingo!");
    }

    /// <summary>Its part of the saved game: the waiting launcher, or the first one of a game with none.</summary>
    public void Load(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.StartBlock) && Playfield.FirstBlock())
        {
            var first = pool.GetChild(0);
            first.SetActive(true);
            first.position = Playfield.WaitingPosition;
        }
        if (store.HasKey(SaveKeys.StartBlock))
        {
            var stored = store.GetInt(SaveKeys.StartBlock);
            var num = Math.Clamp(stored, 1, Names.MaxNumber);
            if (num != stored) Scene.Log.Warn(FormattableString.Invariant($"Stored \"{SaveKeys.StartBlock}\" {stored} is out of range; using launcher {num}"));
            Playfield.startBlock = Call(num);
        }
    }

    /// <summary>Shows the launcher of number <paramref name="num"/> (30 for anything larger) at the waiting position.</summary>
    public SceneObject Call(int num)
    {
        var launcher = pool.GetChild(num < Names.MaxNumber ? num - 1 : Names.MaxNumber - 1);
        launcher.SetActive(true);
        launcher.position = Playfield.WaitingPosition;
        return launcher;
    }

    /// <summary>The launcher that is shown, waiting or dropping; none between a landing and the next draw.</summary>
    public SceneObject? Shown()
    {
        for (var i = 0; i < pool.childCount; i++)
            if (pool.GetChild(i).activeSelf) return pool.GetChild(i);
        return null;
    }

    /// <summary>The launcher that is shown, as the shot it makes.</summary>
    public BlockMoving? ShownLauncher() => Shown()?.GetComponent<BlockMoving>();

    /// <summary>
    /// Writes into <paramref name="columns"/> (room for five) every column a shot of the shown launcher would start in
    /// now, as a click on its centre would, and returns how many there are; none while no launcher is shown.
    /// </summary>
    public int TakingColumns(Span<int> columns)
    {
        // What a tap at a column's centre asks (BlockMoving.AcceptsTap), with the shot's conditions asked once.
        if (ShownLauncher() is not { } launcher || !launcher.TakesShots()) return 0;
        var n = 0;
        for (var c = 0; c < Playfield.Columns; c++)
            if (launcher.CanPutBlock(c - 2)) columns[n++] = c;
        return n;
    }

    /// <summary>Some column would take a shot of the shown launcher now.</summary>
    public bool TakesShots() => TakingColumns(stackalloc int[Playfield.Columns]) > 0;

    /// <summary>Hides every launcher and shows the number-1 launcher as the one in use.</summary>
    public void DeleteAll()
    {
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
        Playfield.startBlock = Call(1);
    }
}
