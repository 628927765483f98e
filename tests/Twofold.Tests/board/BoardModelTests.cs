/*
 * Pins down the board's coordinate mapping, its occupancy checks, the state of a new game, and how
 * the block and launcher pools hand out, take back and clone objects. Each test that needs state
 * builds its own TestGame, so pools and grid start afresh. Blocks reach the grid through game.Put
 * or a direct write to Pf.grid, while Call and Put on the pool only move objects in and out of
 * use.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class BoardModelTests
{
    /// <summary>
    /// Columns 0 to 4 map to x = column - 2; a column outside the board gives 10, which is no board
    /// position.
    /// </summary>
    [Theory]
    [InlineData(0, -2)]
    [InlineData(2, 0)]
    [InlineData(4, 2)]
    [InlineData(5, 10)]
    [InlineData(-1, 10)]
    public void Column_to_world_x(int column, int x) => Assert.Equal(x, Playfield.X(column));

    /// <summary>
    /// Row 0 is the top: y = 3 - row, so row 6 lies at -3. Rows off the board give 10.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(6, -3)]
    [InlineData(7, 10)]
    [InlineData(-1, 10)]
    public void Row_to_world_y(int row, int y) => Assert.Equal(y, Playfield.Y(row));

    /// <summary>
    /// The inverse of X, matched exactly: a position between columns, or off by as little as
    /// 0.0001, has no column and gives 10.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0)]
    [InlineData(0f, 2)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 10)]
    [InlineData(-2.0001f, 10)]
    [InlineData(3f, 10)]
    public void World_x_to_column_by_exact_equality(float x, int column) => Assert.Equal(column, Playfield.GridX(x));

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(0f, 3)]
    [InlineData(-3f, 6)]
    [InlineData(4.2f, 10)]
    [InlineData(-3.5f, 10)]
    public void World_y_to_row_by_exact_equality(float y, int row) => Assert.Equal(row, Playfield.GridY(y));

    /// <summary>
    /// The cells are flat column, row pairs. One block in rows 5 and 6 gives false and two give
    /// true, even when both stand in one column; five blocks in rows 0 to 4 give false.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 6 })]
    [InlineData(true, new[] { 0, 6, 4, 6 })]
    [InlineData(true, new[] { 2, 6, 2, 5 })]
    [InlineData(false, new[] { 0, 0, 1, 2, 2, 3, 3, 4, 4, 4 })]
    [InlineData(false, new int[0])]
    public void NumBlocks_counts_the_bottom_two_rows(bool expected, int[] cells)
    {
        var game = new TestGame();
        for (var i = 0; i < cells.Length; i += 2) game.Put(cells[i], cells[i + 1], 1);
        Assert.Equal(expected, game.Pf.NumBlocks());
    }

    [Fact]
    public void A_hidden_block_whose_cell_is_still_set_counts_as_occupied()
    {
        var game = new TestGame();
        Assert.True(game.Pf.FirstBlock());
        // SetActive(false) hides the block but leaves its grid cell set, and the cell is what
        // FirstBlock and NumBlocks go by.
        game.Put(0, 6, 3).SetActive(false);
        game.Put(4, 6, 3).SetActive(false);
        Assert.False(game.Pf.FirstBlock());
        Assert.True(game.Pf.NumBlocks());
    }

    [Fact]
    public void A_new_game_starts_with_the_initial_state_and_the_number_1_launcher()
    {
        var game = new TestGame();
        var pf = game.Pf;
        Assert.True(pf.mFallsDone && pf.DoForAll && pf.sc == 1);
        Assert.Equal(Playfield.NonePosition, pf.position3);
        Assert.Null(pf.startBlock);
        Assert.Equal("block1", game.Launcher()!.name);
        Assert.Equal(new Vector3(0, 4.2f, 0), game.Launcher()!.position);
        Assert.Equal(["Bingo!"], game.Log.Lines);
    }
}

public class PoolTests
{
    /// <summary>
    /// Ten blocks for each of 30 numbers, so number n starts at child (n - 1) * 10: number 2 at 10,
    /// number 30 at 290.
    /// </summary>
    [Fact]
    public void The_pool_names_its_300_blocks_in_number_order_and_hides_them()
    {
        var game = new TestGame();
        var pool = game.Scene.Pool.pool;
        Assert.Equal(300, pool.childCount);
        Assert.Equal("block1(Clone)", pool.GetChild(0).name);
        Assert.Equal("block1(Clone)", pool.GetChild(9).name);
        Assert.Equal("block2(Clone)", pool.GetChild(10).name);
        Assert.Equal("block30(Clone)", pool.GetChild(299).name);
        Assert.All(Enumerable.Range(0, 300), i => Assert.False(pool.GetChild(i).activeSelf));
    }

    [Fact]
    public void Numbers_above_30_give_a_30()
    {
        var game = new TestGame();
        Assert.Equal("block30(Clone)", game.Scene.Pool.Call(35, Vector3.Zero).name);
        Assert.Equal("block30", game.Scene.PoolFall.Call(31).name);
        Assert.Equal("block30", game.Scene.PoolFall.Call(30).name);
    }

    [Fact]
    public void The_eleventh_call_clones_and_a_returned_pool_block_comes_back_first()
    {
        var game = new TestGame();
        var pool = game.Scene.Pool;
        // Takes all ten blocks of number 7. ToList makes the calls happen once; left lazy, each
        // later use of the sequence would call the pool again.
        var blocks = Enumerable.Range(0, 10).Select(_ => pool.Call(7, Vector3.Zero)).ToList();
        Assert.Equal(10, blocks.Distinct().Count());

        var clone = pool.Call(7, new Vector3(1, 2, 0));
        Assert.Equal("block7(Clone)", clone.name);
        Assert.DoesNotContain(clone, blocks);
        Assert.Null(clone.Parent);
        Assert.True(clone.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), clone.position);

        pool.Put(blocks[4]);
        // The other nine and the clone are still in use, so the returned block is the free one.
        // After this call all ten are taken again, which is why the clone is next in line below.
        Assert.Same(blocks[4], pool.Call(7, Vector3.Zero));

        // A hidden clone is handed out again instead of a new one.
        pool.Put(clone);
        Assert.Same(clone, pool.Call(7, Vector3.Zero));
        Assert.Equal(1, pool.CloneCount(7));

        // Hides the pool's own ten blocks, while the clone, which has no parent, stays shown.
        pool.DeleteAll();
        Assert.True(clone.activeSelf);
        Assert.All(blocks, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void A_clone_takes_part_in_frames_from_the_next_frame_on()
    {
        var game = new TestGame();
        // Uses up the ten blocks of number 3 so that the next call has to clone.
        for (var i = 0; i < 10; i++) game.Scene.Pool.Call(3, new Vector3(0, -3, 0));
        var clone = game.Scene.Pool.Call(3, new Vector3(1, -3, 0));
        var behaviour = clone.GetComponent<BlockActionsAfter>()!;
        // The cell must match the clone's position: column 3 is x = 1 and row 6 is y = -3. One
        // frame then takes up the order, setting moveLeft and clearing the cell's code to 0.
        game.Pf.grid[3, 6] = clone;
        game.Pf.block[3, 6] = ActionCode.SlideLeft;
        game.Frame();
        Assert.True(behaviour.moveLeft);
        Assert.Equal(0, game.Pf.block[3, 6]);
    }

    [Fact]
    public void DeleteAll_of_the_launchers_leaves_the_number_1_launcher_in_use()
    {
        var game = new TestGame();
        game.Scene.PoolFall.Call(5);
        game.Scene.PoolFall.DeleteAll();
        var shown = Enumerable.Range(0, 30).Select(game.Scene.PoolFall.pool.GetChild).Where(o => o.activeSelf).ToList();
        Assert.Single(shown);
        Assert.Equal("block1", shown[0].name);
        Assert.Equal(new Vector3(0, 4.2f, 0), shown[0].position);
        Assert.Same(shown[0], game.Pf.startBlock);
    }

    /// <summary>
    /// With main at 0 the numbers are 1 to 6, with main at 4 they are 5 to 10. The set must equal
    /// the whole range, so a number never drawn in the 2000 spawns fails as surely as one outside
    /// it; the fixed seed is there to repeat the draws.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Launchers_are_drawn_from_the_six_numbers_above_the_range(int main)
    {
        var game = new TestGame(seed: 99);
        game.Scene.NewBlock.main = main;
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            game.Launcher()!.SetActive(false);
            game.Pf.SpawnStartBlock();
            seen.Add(Names.LauncherNumber(game.Pf.startBlock!.name));
        }
        Assert.Equal(Enumerable.Range(main + 1, 6), seen.Order());
    }
}
